#!/usr/bin/env python3
"""The offline road as a player plays it, in a real window, through the window system.

Run under an X server (xvfb-run). Starts the game exactly as a player does (no switch, the
build's own addresses, folders of its own), clicks and waits with xdotool at the controls'
places, and fails unless the game reports "overlay: none" within 5 s of each return to the
mode choice. Screenshots of every step go into the folder given as the first argument.

Control places are in the 1920x1080 reference layout; the window keeps its 16:9 shape, so a
place scales with the window's size.
"""
import os
import subprocess
import sys
import tempfile
import threading
import time

REF_W, REF_H = 1920, 1080
RETURN_BUDGET = 5.0

# Reference places of the controls this road clicks.
TITLE = (960, 540)
LOCAL = (718, 927)
ONLINE = (1198, 927)
MAP_ROMA = (1260, 523)
MAP_CLASSIC = (660, 523)
START = (1198, 965)
NOTICE_FIRST_ROUND_OK = (960, 590)
NOTICE_NEW_ARMIES_OK = (960, 637)
SETTINGS = (1862, 58)
SETTINGS_LEAVE = (710, 853)
LEAVE_SAVE = (765, 522)
LEAVE_DONT_SAVE = (1155, 522)
SAVED_CONTINUE = (1150, 692)
WARNING_OK = (960, 690)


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
            if not line.startswith("ALSA lib"):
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

    def click(self, place, what):
        sx = self.x + round(place[0] * self.w / REF_W)
        sy = self.y + round(place[1] * self.h / REF_H)
        subprocess.run(["xdotool", "mousemove", "--sync", str(sx), str(sy)], check=True)
        time.sleep(0.1)
        subprocess.run(["xdotool", "click", "1"], check=True)
        print(f"ci: clicked {what} at {sx},{sy}", flush=True)

    def pixels(self, places):
        """The screen's colours at these reference places, as (r, g, b)."""
        pts = [(self.x + round(px * self.w / REF_W), self.y + round(py * self.h / REF_H)) for px, py in places]
        fmt = " ".join(f"%[pixel:p{{{x},{y}}}]" for x, y in pts)
        out = subprocess.run(["import", "-window", "root", "-depth", "8", "png:-"], capture_output=True).stdout
        text = subprocess.run(["convert", "png:-", "-format", fmt, "info:"], input=out, capture_output=True).stdout.decode()
        colours = []
        for item in text.split():
            inside = item[item.index("(") + 1:item.index(")")]
            colours.append(tuple(int(float(v)) for v in inside.split(",")[:3]))
        return colours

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
    print("ci: player road failed: " + message, flush=True)
    if game is not None:
        game.shot("failed")
        game.stop()
    sys.exit(1)


def wait_scene(scene, before, seconds, what):
    t = game.wait_line(f"overlay: none ({scene})", before, seconds)
    if t is None:
        fail(f"{what}: no 'overlay: none ({scene})' within {seconds} s")
    return t


GOLD = (178, 137, 53)   # a primary button
PANEL = (27, 33, 48)    # a card's face


def near(c, want, tol=14):
    return all(abs(a - b) <= tol for a, b in zip(c, want))


def close_notices(first_round, seconds=40):
    """Closes the turn's notices with their OK as they come: a new match shows "Primeira rodada",
    then "Novos exércitos"; each is told from the board by its OK's gold beside the card's face."""
    first_ok, armies_ok = NOTICE_FIRST_ROUND_OK, NOTICE_NEW_ARMIES_OK
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        c = game.pixels([first_ok, (first_ok[0] - 60, first_ok[1]), armies_ok, (armies_ok[0] - 60, armies_ok[1])])
        if near(c[0], GOLD) and near(c[1], GOLD) and near(c[2], PANEL):
            game.shot("notice-first-round")
            game.click(first_ok, "OK of Primeira rodada")
            first_round = False
            time.sleep(0.8)
        elif near(c[2], GOLD) and near(c[3], GOLD) and near(c[0], PANEL):
            game.shot("notice-new-armies")
            game.click(armies_ok, "OK of Novos exércitos")
            time.sleep(0.8)
            return
        else:
            time.sleep(0.3)
    fail("the turn's notices did not come")


def into_match(new):
    before = game.count("overlay: none (GameClassic)")
    if new:
        n = game.count("overlay: none (SelectPlayersClassic)")
        game.click(LOCAL, "Jogo local")
        wait_scene("SelectPlayersClassic", n, 20, "the set-up")
        game.shot("setup")
        game.click(START, "Começar")
    else:
        # A match saves at its turn ends: one left in its first turn has no save, and the local
        # road opens the set-up in place of the continue-or-new choice.
        n = game.count("overlay: none (SelectPlayersClassic)")
        game.click(LOCAL, "Jogo local")
        if game.wait_line("overlay: none (SelectPlayersClassic)", n, 3.0) is not None:
            print("ci: no save yet (left in the first turn): a new match", flush=True)
            game.shot("setup")
            game.click(START, "Começar")
            new = True
        else:
            game.shot("saved-match")
            game.click(SAVED_CONTINUE, "Continuar")
    wait_scene("GameClassic", before, 60, "the match")
    game.shot("match")
    close_notices(new)


def leave(button, what):
    game.click(SETTINGS, "settings")
    time.sleep(1.0)
    game.shot("settings")
    game.click(SETTINGS_LEAVE, "Sair da partida")
    time.sleep(1.0)
    game.shot("leave-popup")
    before = game.count("overlay: none (ChooseMode)")
    game.click(button, what)
    clicked = time.monotonic()
    t = game.wait_line("overlay: none (ChooseMode)", before, RETURN_BUDGET)
    if t is None:
        fail(f"no 'overlay: none' within {RETURN_BUDGET} s of {what}")
    print(f"ci: mode choice stood uncovered {t - clicked:.1f} s after {what}", flush=True)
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
    print("ci: player road screenshots in " + shots, flush=True)
    game = Game(shots)
    try:
        wait_scene("ChooseMode", 0, 120, "the start")
        game.window()
        game.shot("title")
        game.click(TITLE, "the title")
        time.sleep(1.5)
        game.shot("mode-choice")

        into_match(new=True)
        leave(LEAVE_SAVE, "Salvar e sair")
        into_match(new=False)
        leave(LEAVE_DONT_SAVE, "Sair sem salvar")

        # The online road without a server ends in its warning; after its OK the local road opens.
        game.click(ONLINE, "Jogar online")
        chosen = time.monotonic()
        while not all(near(c, GOLD) for c in game.pixels([WARNING_OK, (WARNING_OK[0] - 60, WARNING_OK[1])])):
            if time.monotonic() - chosen > 10:
                fail("no warning within 10 s of Jogar online")
            time.sleep(0.3)
        print(f"ci: the online road's warning after {time.monotonic() - chosen:.1f} s", flush=True)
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
        print("ci: player road ok", flush=True)
    finally:
        game.stop()


if __name__ == "__main__":
    main()
