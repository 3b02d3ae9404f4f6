/// <summary>One item of a clan's inventory, as a store purchase answers it.</summary>
public class ClanInventoryItemDTO
{
    public string? Id;
    public string? ClanId;
    public ZoltTypes.Status Status;
    public string? ContentId;
    public ContentDTO? Content;
}
