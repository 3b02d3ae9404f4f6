using Vantor;

// The content catalogue's part of the clan service, until the catalogue's records exist.
public static partial class ClanService
{
    [StandIn("filling clan items from the content catalogue")]
    private static Task FillContents(List<ClanInventoryItemDTO> items) => Task.CompletedTask;
}
