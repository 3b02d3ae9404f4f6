namespace Vantor.Tests.compete.Tournament;

/// <summary>A UTC clock the test moves by hand.</summary>
public sealed class TournamentClock(DateTime now) : TimeProvider
{
    public DateTime Now { get; set; } = DateTime.SpecifyKind(now, DateTimeKind.Utc);

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));

    public void Advance(TimeSpan by) => Now += by;

    /// <summary>Puts this clock behind the tools' date tests of the current world.</summary>
    public TournamentClock Install()
    {
        Tools.Clock = this;
        return this;
    }
}
