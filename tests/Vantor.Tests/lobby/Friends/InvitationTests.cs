/*
 * Checks how the client answers a private room invitation, counting the "answer" requests that
 * reach the fake server. The constructor takes BETO through login, room creation and the
 * invitation, then waits until the popup stands still, so a test starts with an open, clickable
 * popup and seat 1 kept for ANA. A test then ends the invitation in its own way, by a button, a
 * scene change or BETO leaving, and most let extra frames pass before counting, so that a second
 * answer would be seen.
 */
using Engine;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Friends;

/// <summary>ANA invited by BETO, who owns a private room on a bare connection: the invitation popup is answered exactly once.</summary>
public sealed class InvitationTests : IDisposable
{
    private readonly FriendsRig rig = new();
    private readonly FriendsRig.Peer beto;
    private readonly ServerRoom room;

    public InvitationTests()
    {
        beto = rig.LogIn("BETO");
        beto.Send("createPrivate", SFSObject.NewInstance());
        rig.Drive(() => beto.Client.LastJoinedRoom is not null, "BETO's room");
        room = beto.Client.LastJoinedRoom!;
        // Invites ANA to seat index 1, the seat the tests later look up in Players[1].
        beto.Send("USITP", SFSObject.NewInstance().PutText("n", "ANA").PutInt("index", 1).PutBool("PIS", false), room);
        rig.Drive(() => Popup() is not null, "the invitation");
        // The popup grows in; clicks wait until its buttons stand still.
        var yes = (RectTransform)Popup()!.buttonYes!.Transform;
        // Starts at the zero vector, so the first frame normally fails the comparison and the
        // corner must hold its place over two frames in a row.
        System.Numerics.Vector3 last = default;
        rig.Drive(() =>
        {
            var now = yes.GetWorldCorners()[2];
            bool still = now == last;
            last = now;
            return still;
        }, "the popup in place");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The yes callback is what tells an invitation from a popup that only informs; null means that
    /// none is open.
    /// </summary>
    private static PopupMessage? Popup() =>
        SceneObject.FindObjectsByType<PopupMessage>().FirstOrDefault(p => p.Exists() && p.callbackYes is not null);

    private void JoinedBetosRoom()
    {
        try { rig.Drive(() => SFS.Vantor!.sfs!.LastJoinedRoom?.Name == room.Name, "ANA in BETO's room"); }
        catch (TimeoutException e)
        {
            // A bare timeout would not say why the join failed, so the message lists the requests
            // seen with their refusal reasons.
            throw new TimeoutException(e.Message + ": " + string.Join(",", rig.Game.Requests.Select(r => r.Kind + ":" + r.Command + ":" + r.RefusedBecause)), e);
        }
    }

    /// <summary>
    /// PAOD carries the choice, true for yes and false for no; comparing the whole list checks the
    /// value and the number of answers together.
    /// </summary>
    private List<bool> Answers() => rig.Sent("answer").Select(p => p.GetBool("PAOD")).ToList();

    [Fact]
    public void The_popup_names_the_inviter_as_plain_text_and_waits()
    {
        var popup = Popup()!;
        Assert.False(rig.Friends.Aswered);
        Assert.StartsWith("BETO ", popup.textMessage!.Value);
        Assert.Equal(LanguageManager.TextById(FriendsController.InvitationTitleKey), popup.textTitle!.Value);
        // A name with markup is shown as it stands.
        rig.Friends.OnExtensionResponse("invite", SFSObject.NewInstance().PutText("b", "<b>X</b>").PutText("r", room.Name));
        rig.Lobby.Step(2);
        // The constructor's popup is still open, so this depends on the new one coming last in the
        // search.
        var message = SceneObject.FindObjectsByType<PopupMessage>().Last(p => p.Exists()).textMessage!;
        Assert.StartsWith("<b>X</b> ", message.Value, StringComparison.Ordinal);
        Assert.False(message.RichText);
    }

    [Fact]
    public void Yes_answers_once_joins_and_takes_the_kept_seat()
    {
        // Enough coins for the ordinary join; with 0 the yes button goes through the video
        // instead.
        Globals.playerCoins = 100;
        rig.Lobby.Click(Popup()!.buttonYes!.SceneObject);
        JoinedBetosRoom();
        rig.Drive(() => beto.Of("answer").Any(), "BETO told");
        Assert.Equal(new[] { true }, Answers());
        Assert.True(rig.Friends.Aswered);
        var seats = rig.Lobby.Fakes.Lobby!.PrivateRoom(rig.Game.FindRoom(room.Name)!)!;
        // GhostIds holds invited players whose seat is kept while they are outside the room, so
        // taking the seat must also empty it.
        rig.Drive(() => seats.Players[1] == rig.Id("ANA") && seats.GhostIds.Count == 0, "the kept seat taken");
        rig.Settle();
        Assert.Single(Answers());
    }

    [Fact]
    public void Yes_without_coins_joins_through_the_rewarded_video()
    {
        Globals.playerCoins = 0;
        // The granting service is put in place before a new AdsManager is added, and the running
        // manager is destroyed immediately so the two do not overlap.
        AdsManager.Service = new DesktopAdService(DesktopAdService.LoadMode.Grant);
        if (AdsManager.Instance is { } running) SceneObject.DestroyImmediate(running.SceneObject);
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        rig.Lobby.Step(3);
        rig.Lobby.Click(Popup()!.buttonYes!.SceneObject);
        JoinedBetosRoom();
        // The reward join must replace the plain one; sending both would be a second join.
        Assert.Single(rig.Game.Requests, r => r.Command == "joinPrivateReward");
        Assert.DoesNotContain(rig.Game.Requests, r => r.Command == "joinPrivate");
        Assert.Equal(new[] { true }, Answers());
    }

    [Fact]
    public void No_answers_once_and_frees_the_kept_seat()
    {
        rig.Lobby.Click(Popup()!.buttonNo!.SceneObject);
        rig.Drive(() => beto.Of("answer").Any(), "BETO told");
        var seats = rig.Lobby.Fakes.Lobby!.PrivateRoom(rig.Game.FindRoom(room.Name)!)!;
        // A free seat holds 0, where a kept or taken one holds the player's id.
        rig.Drive(() => seats.Players[1] == 0, "the seat free");
        rig.Settle();
        Assert.Equal(new[] { false }, Answers());
    }

    [Fact]
    public void A_scene_change_answers_no_once()
    {
        // Neither button is clicked: leaving the scene with the popup open has to produce the
        // refusal by itself.
        SceneManager.instance.ChangeScene(ChooseModeScene.Name, false, true);
        rig.Drive(() => rig.Sent("answer").Any(), "the answer");
        rig.Settle();
        Assert.Equal(new[] { false }, Answers());
    }

    [Fact]
    public void A_withdrawn_invitation_closes_the_popup_and_sends_nothing()
    {
        // BETO leaving his room is what withdraws the invitation.
        beto.Send("exitRoom", SFSObject.NewInstance());
        rig.Drive(() => Popup() is null, "the popup closed");
        // Aswered turns true although nothing was sent, so it means that no answer is owed any
        // more, not that one was given.
        Assert.True(rig.Friends.Aswered);
        rig.Settle();
        Assert.Empty(Answers());
    }
}
