namespace Vantor.Tests.rules;

/// <summary>Files that name a folder of a later layer today, one file and folder a line; each line goes once the file stops.</summary>
internal static class LayeringAllowList
{
    public static readonly string[] Upward =
    [
    ];
}
