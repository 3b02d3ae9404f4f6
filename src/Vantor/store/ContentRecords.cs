using System.Text.Json.Serialization;
using Engine;
using Engine.Ui;

/// <summary>The kinds and states the content catalogue and the store send as numbers.</summary>
public partial class ZoltTypes
{
    public enum ContentType
    {
        None = 0,
        Currency = 1,
        Avatar = 10,
        Badge = 11,
        Wallpaper = 20,
        Theme = 21,
        SoundPack = 31,
    }

    public enum ContentSubType
    {
        None = 0,
        ZoltCoins = 100,
    }

    public enum Status
    {
        Available = 0,
        Unavailable = 1,
        Consumed = 2,
        Active = 3,
        Inactive = 4,
        Deleted = 5,
    }

    public enum ImageType
    {
        Content = 10,
        Loading = 20,
        Ad = 30,
    }

    public enum InventoryTarget
    {
        Player = 10,
        Clan = 20,
    }

    public enum RecurrencyType
    {
        None = 0,
        Day = 10,
        Week = 20,
        Month = 30,
        QuarterYear = 40,
        HalfYear = 50,
        Year = 60,
    }
}

/// <summary>The currency of a store price.</summary>
public class CurrencyDTO
{
    public string? Code;
    public string? Name;
    public string? LocalCode;
    public string? ContentId;
}

/// <summary>One item the server sells for a content of the catalogue.</summary>
public class StoreItemDTO
{
    public string? Id;
    public string? InternalName;
    public string? Category;
    public string? SubCategory;
    public ZoltTypes.InventoryTarget TargetInventory;
    public ZoltTypes.Status Status;
    public ZoltTypes.RecurrencyType Recurrency;
    public CurrencyDTO? Currency;
    public decimal Price;
    public string? ContentId;
    /// <summary>The catalogue item sold; filled from the catalogue after loading.</summary>
    public ContentDTO? Content;
}
