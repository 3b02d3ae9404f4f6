#!/usr/bin/env python3
"""The offline road as a player plays it, in a real window, through the window system.

Run under an X server (xvfb-run). Starts the game exactly as a player does (no switch, the
build's own addresses, folders of its own), clicks with xdotool at the controls' places, reads
the screen from screenshots, and fails unless the game reports "overlay: none" within 5 s of
each return to the mode choice. Screenshots of every step go into the folder given as the first
argument.

The road: a match played to its second turn and left with its save, resumed and left without
it, a match played to its end screen and left with "Sair", then the online choice's warning and
the local set-up after it. In the played matches the human seat places its armies on
territories of its own colour found on the screen, ends its phases with the action bar's button
and lets the bots, on their quick pace, play on until one of them wins.

Control places are in the 1920x1080 reference layout; the window keeps its 16:9 shape, so a
place scales with the window's size.
"""
import os
import subprocess
import sys
import tempfile
import threading
import time

T0 = time.monotonic()


def say(text):
    print(f"ci: [{time.monotonic() - T0:6.1f}] {text}", flush=True)


REF_W, REF_H = 1920, 1080
RETURN_BUDGET = 5.0
# A safety net: with the bots on their quick pace most matches end within three minutes, but a
# bot's objective can take many rounds more (a few hundred turns in one deal of forty).
MATCH_CAP = 900.0

# Reference places of the controls this road clicks.
TITLE = (960, 540)
LOCAL = (718, 927)
ONLINE = (1198, 927)
MAP_ROMA = (1260, 523)
MAP_CLASSIC = (660, 523)
START = (1198, 965)
# The colour stripe atop the set-up's first seat card, the human's.
FIRST_SEAT_STRIPE = (620, 268)
SETTINGS = (1862, 58)
SETTINGS_LEAVE = (710, 853)
LEAVE_SAVE = (765, 522)
LEAVE_DONT_SAVE = (1155, 522)
SAVED_CONTINUE = (1150, 692)
WARNING_OK = (960, 690)
# Where the pointer rests between clicks: the top edge, clear of every control.
REST = (540, 12)
# The match screen: the action bar's stripe in the colour of the player on turn and its phase
# button, the phase marks in the top-left box, the bots' pace button, and the armies slider's
# maximum and confirm.
BAR_STRIPE = (48, 990)
PHASE_BUTTON = (1610, 965)
PHASE_MARKS = [(85, 77), (157, 77), (230, 77)]
BOTS_PACE = (60, 723)
SLIDER_MAX = (1285, 990)
SLIDER_CONFIRM = (1393, 948)
SLIDER_CANCEL = (1393, 1023)
END_ATTACK_DONT_ASK = (777, 510)
# The end screen's action row: "Ver mapa", then "Sair" (on their faces, left of the captions).
END_LEAVE = (1060, 983)
END_VIEW_MAP = (643, 983)

GOLD = (178, 137, 53)   # a primary button
PANEL = (27, 33, 48)    # a card's face
GOLD_LIT = (212, 163, 63)  # the same under the pointer


def near(c, want, tol=14):
    return all(abs(a - b) <= tol for a, b in zip(c, want))


def gold(c, tol=16):
    return near(c, GOLD, tol) or near(c, GOLD_LIT, tol)


class Shot:
    """One screenshot of the root window, read in memory."""

    def __init__(self, data):
        # A binary PPM: "P6\n<w> <h>\n<max>\n" then the pixels.
        fields, at = [], 0
        while len(fields) < 4:
            while data[at:at + 1].isspace():
                at += 1
            if data[at:at + 1] == b"#":
                at = data.index(b"\n", at)
                continue
            end = at
            while not data[end:end + 1].isspace():
                end += 1
            fields.append(data[at:end])
            at = end
        self.w, self.h = int(fields[1]), int(fields[2])
        self.px = data[at + 1:]

    def at(self, x, y):
        x = min(max(x, 0), self.w - 1)
        y = min(max(y, 0), self.h - 1)
        i = (y * self.w + x) * 3
        return self.px[i], self.px[i + 1], self.px[i + 2]


class Game:
    def __init__(self, shots):
        self.shots = shots
        self.lines = []
        self.lock = threading.Lock()
        self.step = 0
        home = tempfile.mkdtemp(prefix="vantor-player-")
        self.home = home
        env = dict(os.environ)
        env.update({
            "HOME": home,
            "XDG_CONFIG_HOME": os.path.join(home, "config"),
            "XDG_DATA_HOME": os.path.join(home, "data"),
            "XDG_CACHE_HOME": os.path.join(home, "cache"),
            "XDG_STATE_HOME": os.path.join(home, "state"),
            "MESA_SHADER_CACHE_DISABLE": "true",
        })
        self.proc = subprocess.Popen(
            ["dotnet", "run", "--no-build", "--project", "src/Vantor"],
            env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, bufsize=1)
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.proc.stdout:
            line = line.rstrip("\n")
            with self.lock:
                self.lines.append((time.monotonic(), line))
            if not line.startswith("ALSA lib") and not line.startswith("overlay: "):
                print("game: " + line, flush=True)

    def count(self, text):
        with self.lock:
            return sum(1 for _, l in self.lines if text in l)

    def wait_line(self, text, after_count, seconds):
        """Waits for a further line holding the text; the time it came, or None."""
        end = time.monotonic() + seconds
        while time.monotonic() < end:
            with self.lock:
                found = [t for t, l in self.lines if text in l]
            if len(found) > after_count:
                return found[after_count]
            if self.proc.poll() is not None:
                return None
            time.sleep(0.05)
        return None

    def window(self):
        end = time.monotonic() + 60
        while time.monotonic() < end:
            out = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "^Vantor$"], capture_output=True, text=True).stdout.split()
            if out:
                geo = subprocess.run(["xdotool", "getwindowgeometry", "--shell", out[0]], capture_output=True, text=True).stdout
                g = dict(kv.split("=", 1) for kv in geo.split() if "=" in kv)
                self.win = out[0]
                self.x, self.y, self.w, self.h = int(g["X"]), int(g["Y"]), int(g["WIDTH"]), int(g["HEIGHT"])
                return
            time.sleep(0.2)
        fail("no game window")

    def screen(self, place):
        """The root window's pixel of a reference place."""
        return self.x + round(place[0] * self.w / REF_W), self.y + round(place[1] * self.h / REF_H)

    def scale(self, length):
        return max(1, round(length * self.h / REF_H))

    def click_screen(self, sx, sy, what):
        subprocess.run(["xdotool", "mousemove", "--sync", str(sx), str(sy)], check=True)
        time.sleep(0.1)
        subprocess.run(["xdotool", "click", "1"], check=True)
        # Onto a bare strip of the window, so no control stays lit under the pointer.
        time.sleep(0.05)
        subprocess.run(["xdotool", "mousemove", *map(str, self.screen(REST))], check=True)
        say(f"clicked {what} at {sx},{sy}")

    def click(self, place, what):
        self.click_screen(*self.screen(place), what)

    def grab(self):
        out = subprocess.run(["import", "-window", "root", "-depth", "8", "ppm:-"], capture_output=True).stdout
        if not out:
            fail("no screenshot")
        return Shot(out)

    def pixels(self, places, shot=None):
        """The screen's colours at these reference places, as (r, g, b)."""
        shot = shot or self.grab()
        return [shot.at(*self.screen(p)) for p in places]

    def shot(self, name):
        self.step += 1
        path = os.path.join(self.shots, f"{self.step:02d}-{name}.png")
        subprocess.run(["import", "-window", "root", path], check=False)

    def stop(self):
        if self.proc.poll() is None:
            self.proc.terminate()
            try:
                self.proc.wait(10)
            except subprocess.TimeoutExpired:
                self.proc.kill()
        subprocess.run(["rm", "-rf", self.home], check=False)


game = None


def fail(message):
    say("player road failed: " + message)
    if game is not None:
        game.shot("failed")
        game.stop()
    sys.exit(1)


def wait_scene(scene, before, seconds, what):
    t = game.wait_line(f"overlay: none ({scene})", before, seconds)
    if t is None:
        fail(f"{what}: no 'overlay: none ({scene})' within {seconds} s")
    return t


# ---------- Reading the match screen ----------

def gold_button(shot, left, top, right, bottom, min_width=120):
    """The middle of a primary button inside the reference box, or None. A card's buttons sit
    in the middle of the screen or right of it: a few columns are read top down for the
    buttons' gold, and a hit counts once its row holds a button's width of it."""
    y0 = game.screen((0, top))[1]
    y1 = game.screen((0, bottom))[1]
    lo = game.screen((left, 0))[0]
    hi = game.screen((right, 0))[0]
    need = game.scale(min_width)
    tall = game.scale(20)
    for column in (960, 1130, 790):
        x = game.screen((column, 0))[0]
        y = y0
        while y < y1:
            if gold(shot.at(x, y)):
                # Along the row just inside the button's top edge, then down its two ends,
                # which no caption reaches.
                row = y + 2
                l = x
                while l > lo and gold(shot.at(l - 1, row)):
                    l -= 1
                r = x
                while r < hi and gold(shot.at(r + 1, row)):
                    r += 1
                if r - l >= need and gold(shot.at(l + 6, y + tall)) and gold(shot.at(r - 6, y + tall)):
                    return (l + r) // 2, y + tall
            y += 3
    return None


def human_on_turn(shot, colours):
    """The colour of the human seat on turn: the action bar in its colour, with its phase button."""
    stripe, button = game.pixels([BAR_STRIPE, PHASE_BUTTON], shot)
    if not gold(button, 20):
        return None
    return next((c for c in colours if near(stripe, c, 20)), None)


def bot_on_turn(shot, colours):
    """The action bar of a bot: a stripe of a strong colour that is no human's, and no phase button."""
    stripe, button = game.pixels([BAR_STRIPE, PHASE_BUTTON], shot)
    return near(button, PANEL, 10) and max(stripe) - min(stripe) > 60 and not any(near(stripe, c, 40) for c in colours)


def phase(shot):
    """0 placement, 1 attack, 2 move: the phase mark lit in the top-left box."""
    lit = []
    for place in PHASE_MARKS:
        cx, cy = game.screen(place)
        r = game.scale(20)
        n = 0
        for y in range(cy - r, cy + r, 2):
            for x in range(cx - r, cx + r, 2):
                c = shot.at(x, y)
                if c[0] > 150 and c[1] > 100 and c[2] < 120 and c[0] - c[2] > 70:
                    n += 1
        lit.append(n)
    return lit.index(max(lit)) if max(lit) > 5 else -1


def slider_open(shot):
    confirm, cancel = game.pixels([SLIDER_CONFIRM, SLIDER_CANCEL], shot)
    return gold(confirm, 20) and not gold(cancel, 30)


# Boxes of the match screen that are not board: the top bar, the ring, the log's tab, the
# pace button with the round buttons under it, and the action bar.
NOT_BOARD = [(0, 0, 1920, 180), (1600, 0, 1920, 290), (0, 420, 100, 650), (0, 650, 440, 920), (0, 910, 1920, 1080)]


def own_territories(shot, colour):
    """Points on lit faces of territories in the human's colour; a face raised or plain is lit,
    one under the selection's shade is not."""
    points = []
    step = game.scale(16)
    d = game.scale(8)
    x0, y0 = game.screen((0, 180))
    x1, y1 = game.screen((1920, 910))
    for y in range(y0, y1, step):
        for x in range(x0, x1, step):
            rx, ry = (x - game.x) * REF_W / game.w, (y - game.y) * REF_H / game.h
            if any(l <= rx < r and t <= ry < b for l, t, r, b in NOT_BOARD):
                continue
            if all(near(shot.at(px, py), colour, 32) for px, py in ((x, y), (x - d, y), (x + d, y), (x, y - d), (x, y + d))):
                points.append((x, y))
    return points


def end_screen(shot):
    """The end screen stands: its "Sair" in gold, "Ver mapa" beside it not."""
    leave, view = game.pixels([END_LEAVE, END_VIEW_MAP], shot)
    return gold(leave, 20) and not gold(view, 30)


# ---------- Playing ----------

class Seats:
    """The human seats as players play them through the screen, one device for all."""

    def __init__(self, colours):
        self.colours = colours
        self.turns = 0
        self.on_turn = None
        self.tries = 0
        self.quick = False
        self.last = None
        self.cards = 0

    def observe(self, shot):
        """Counts the humans' turns: a human's action bar after a bar of another player. The bar
        hides under the slider and dims under a card."""
        if slider_open(shot):
            return
        on = human_on_turn(shot, self.colours)
        if on is not None and on != self.on_turn:
            self.turns += 1
            say(f"a human's turn ({self.turns}), colour {on}")
            self.on_turn = on
        elif on is None and bot_on_turn(shot, self.colours):
            self.on_turn = None

    def act(self, shot):
        """At most one click for the screen as it stands; the seconds to wait after it."""
        last, self.last = self.last, None
        if slider_open(shot):
            game.click(SLIDER_MAX, "the slider's maximum")
            time.sleep(0.25)
            game.click(SLIDER_CONFIRM, "Confirmar")
            return 0.7
        # A card over the board: a turn's notice, a question, who put out whom.
        button = gold_button(shot, 420, 250, 1500, 910)
        if button is not None:
            self.cards += 1
            if self.cards <= 12:
                game.shot("card")
            if last == "end attack" and button[0] > game.screen((1000, 0))[0]:
                # The question after "Encerrar ataque": asked once, not every turn.
                game.click(END_ATTACK_DONT_ASK, "Não perguntar de novo")
                time.sleep(0.3)
            game.click_screen(*button, "a card's button")
            return 0.7
        colour = human_on_turn(shot, self.colours)
        if colour is None:
            return 0.3
        if not self.quick:
            # Every match starts at the bots' normal pace; the button turns it quick.
            c = game.pixels([BOTS_PACE], shot)[0]
            if c[0] > 60 and c[0] - c[2] > 40:
                self.quick = True
                say("the bots play at their quick pace")
            else:
                game.click(BOTS_PACE, "Bots: ritmo normal")
                return 0.8
        p = phase(shot)
        if p == 0:
            points = own_territories(shot, colour)
            if not points:
                return 0.3
            # Another face at each try: one that opened no slider is not tried again at once.
            pick = points[(self.tries * 7919 + len(points) // 2) % len(points)]
            self.tries += 1
            game.click_screen(*pick, "a territory of the colour on turn")
            return 0.6
        if p in (1, 2):
            game.click(PHASE_BUTTON, "Encerrar ataque" if p == 1 else "Encerrar turno")
            self.last = "end attack" if p == 1 else None
            if p == 2:
                self.on_turn = None
            return 1.0
        return 0.3


def play(seat, until, cap, what):
    """Plays the human seat until the condition holds on a screenshot."""
    start = time.monotonic()
    while True:
        if game.proc.poll() is not None:
            fail("the game ended on its own")
        if time.monotonic() - start > cap:
            fail(f"{what}: not there within {cap:.0f} s")
        shot = game.grab()
        seat.observe(shot)
        if until(shot):
            return
        time.sleep(seat.act(shot))


def into_match(new):
    """Into a new match as the set-up offers it (one human, two bots), or the saved one; the new
    match's human colour, read off the set-up's first seat card."""
    before = game.count("overlay: none (GameClassic)")
    n = game.count("overlay: none (SelectPlayersClassic)")
    game.click(LOCAL, "Jogo local")
    colours = None
    if new:
        wait_scene("SelectPlayersClassic", n, 20, "the set-up")
        time.sleep(0.5)
        game.shot("setup")
        colours = game.pixels([FIRST_SEAT_STRIPE])
        game.click(START, "Começar")
    else:
        if game.wait_line("overlay: none (SelectPlayersClassic)", n, 3.0) is not None:
            fail("no saved match to continue: the local road opened the set-up")
        time.sleep(0.5)
        game.shot("saved-match")
        game.click(SAVED_CONTINUE, "Continuar")
    wait_scene("GameClassic", before, 60, "the match")
    game.shot("match")
    return colours


def leave(button, what):
    close_notices_if_any()
    game.click(SETTINGS, "settings")
    time.sleep(1.0)
    game.shot("settings")
    game.click(SETTINGS_LEAVE, "Sair da partida")
    time.sleep(1.0)
    game.shot("leave-popup")
    back_at_mode_choice(lambda: game.click(button, what), what)


def close_notices_if_any():
    for _ in range(4):
        button = gold_button(game.grab(), 420, 250, 1500, 910)
        if button is None:
            return
        game.click_screen(*button, "a notice's OK")
        time.sleep(0.9)


def back_at_mode_choice(press, what):
    before = game.count("overlay: none (ChooseMode)")
    press()
    clicked = time.monotonic()
    t = game.wait_line("overlay: none (ChooseMode)", before, RETURN_BUDGET)
    if t is None:
        fail(f"no 'overlay: none' within {RETURN_BUDGET} s of {what}")
    say(f"mode choice stood uncovered {t - clicked:.1f} s after {what}")
    game.shot("mode-choice-after-" + what.lower().replace(" ", "-"))
    # The next click acts: the other map's card, then back.
    game.click(MAP_ROMA, "Império Romano")
    time.sleep(0.8)
    game.shot("roma-chosen")
    game.click(MAP_CLASSIC, "Mapa clássico")
    time.sleep(0.8)


def main():
    global game
    shots = sys.argv[1] if len(sys.argv) > 1 else tempfile.mkdtemp(prefix="vantor-player-shots-")
    os.makedirs(shots, exist_ok=True)
    say("player road screenshots in " + shots)
    game = Game(shots)
    try:
        wait_scene("ChooseMode", 0, 120, "the start")
        game.window()
        game.shot("title")
        game.click(TITLE, "the title")
        time.sleep(1.5)
        game.shot("mode-choice")

        # A new match, played into the human's second turn: a turn has ended, so it has a save.
        seat = Seats(into_match(new=True))
        say(f"the human seat's colour {seat.colours[0]}")
        play(seat, lambda s: seat.turns >= 2 and phase(s) == 0 and gold_button(s, 420, 250, 1500, 910) is None,
             MATCH_CAP, "the human's second turn")
        game.shot("second-turn")
        leave(LEAVE_SAVE, "Salvar e sair")

        into_match(new=False)
        close_notices_if_any()
        game.shot("resumed")
        leave(LEAVE_DONT_SAVE, "Sair sem salvar")

        # A match played to its end screen, then left with its "Sair": the human seat only places
        # its armies, the bots play on to a winner.
        seat = Seats(into_match(new=True))
        started = time.monotonic()
        play(seat, end_screen, MATCH_CAP, "the end screen")
        say(f"the end screen after {time.monotonic() - started:.0f} s, {seat.turns} human turns")
        time.sleep(2.5)
        game.shot("end-screen")
        back_at_mode_choice(lambda: game.click(END_LEAVE, "Sair"), "Sair")

        # The online road without a server ends in its warning; after its OK the local road opens.
        game.click(ONLINE, "Jogar online")
        chosen = time.monotonic()
        while not all(near(c, GOLD) for c in game.pixels([WARNING_OK, (WARNING_OK[0] - 60, WARNING_OK[1])])):
            if time.monotonic() - chosen > 10:
                fail("no warning within 10 s of Jogar online")
            time.sleep(0.3)
        say(f"the online road's warning after {time.monotonic() - chosen:.1f} s")
        time.sleep(0.8)
        game.shot("online-warning")
        game.click(WARNING_OK, "OK of the warning")
        time.sleep(1.0)
        n = game.count("overlay: none (SelectPlayersClassic)")
        game.click(LOCAL, "Jogo local")
        wait_scene("SelectPlayersClassic", n, 20, "the set-up after the online warning")
        game.shot("setup-after-online")
        if game.proc.poll() is not None:
            fail("the game ended on its own")
        say("player road ok")
    finally:
        game.stop()


if __name__ == "__main__":
    main()
