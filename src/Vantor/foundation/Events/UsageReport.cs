namespace Vantor;

/// <summary>The usage events that code below the features reports; the host's analytics sender answers them.</summary>
public interface IUsageReport
{
    void ClickMaisJogos(int origin);
    void OppenedRegionMenu();
    void ClosedRegionMenu();
    void FinishedOpenRegionMenu();
    void FinishedWithOutOpenRegionMenu();
}

/// <summary>Where lower code finds the calling host's usage sender; start-up sets the finder once.</summary>
public static class UsageReport
{
    private static Func<IUsageReport?> find = () => null;

    /// <summary>Sets how to find the sender of the calling host.</summary>
    public static void FindWith(Func<IUsageReport?> finder) => find = finder ?? throw new ArgumentNullException(nameof(finder));

    /// <summary>The calling host's sender, or null when it has none.</summary>
    public static IUsageReport? Current => find();
}
