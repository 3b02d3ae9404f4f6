/*
 * Logs in to the classic home and, if that times out, fails with the state of the home, the
 * waiting window and the collected errors in one message.
 */
using Vantor.Tests.account.Login;
using Vantor.Zolt;
namespace Vantor.Tests.compete.Rankings;
public sealed class ZzProbe
{
    [Fact]
    public void Probe()
    {
        using var l = new OnlineLobby();
        try { l.LogInToHome(MapType.CLASSIC); }
        catch (TimeoutException)
        {
            var h = MainMenuHomeController.instance;
            // Math.Min keeps the slice within an error text shorter than 2500 characters.
            Assert.Fail($"active={l.Active} home={(h is null ? "null" : $"setup={h.IsSetUp} locked={h.IsLocked} wait={h.waitingInitSFS}")} processing={PanelsService.WindowsManager?.Processing is not null} errors={string.Join(" | ", l.Errors.Select(e => e.ToString()[..Math.Min(2500, e.ToString().Length)]))}");
        }
    }
}
