/*
 * Starts the fakes the way a command line would, from parsed arguments, and finds the game port in
 * the printed output. A TestClient then logs in on that port and checks that a scripted reply
 * answers a request.
 */
using System.Text.RegularExpressions;
using Fakes;

namespace Multiplayer.Tests.Loopback;

public class FakeProcessTests
{
    [Fact]
    public void The_fakes_started_for_the_game_port_print_their_loopback_address_and_serve_scripted_replies()
    {
        var options = FakeOptions.Parse(new[] { "--game-port", "0" }, TextWriter.Null)!;
        Assert.Null(options.WebPort);
        var output = new StringWriter();
        using var fakes = FakeServers.Start(options, output);

        // The optional \r is needed where lines end in \r\n, because $ matches only before the \n.
        var m = Regex.Match(output.ToString(), @"^game: 127\.0\.0\.1:(\d+)\r?$", RegexOptions.Multiline);
        Assert.True(m.Success, output.ToString());
        int port = int.Parse(m.Groups[1].Value);
        Assert.Equal(fakes.Game!.Port, port);

        fakes.Accounts.Add("Ana");
        fakes.Accounts.AddToken("Ana", "t");
        fakes.Game.ReplyTo("playRanked", "inWaitList", Multiplayer.SFSObject.NewInstance().PutText("position", "0"));
        using var c = new TestClient();
        c.ConnectAndLogin(port, "Ana", "t");
        c.C.SendExtensionRequest("playRanked");
        c.C.SendExtensionRequest("playRanked");
        Assert.Equal("0", ((Multiplayer.SFSObject)c.WaitForExtension("inWaitList").Params["params"]!).GetText("position"));
        // WaitForExtension moves past the event it returned, so this needs a second reply: the
        // script must answer each of the two requests.
        c.WaitForExtension("inWaitList");
    }
}
