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

/// <summary>One item of the content catalogue as the server sends it.</summary>
public class ContentDTO
{
    public string? InternalName;
    public string? Id;
    public string? Name;
    public string? Description;
    public ZoltTypes.ContentType Type;
    public ZoltTypes.ContentSubType SubType;
    /// <summary>Free key; a clan badge's symbol colour as hexadecimal text.</summary>
    public string? Key;
    /// <summary>Free value; a clan badge's background colour as hexadecimal text.</summary>
    public string? Value;
    /// <summary>The name under which the client ships the item's picture.</summary>
    public string? AppIdentifier;
    public ZoltTypes.Status Status;
    public bool VIP;
    public List<ContentImageDTO>? Images;
}

/// <summary>One picture record of a catalogue item; the picture itself is bound by the client.</summary>
public class ContentImageDTO
{
    public string? InternalName;
    public string? Id;
    public string? ContentId;
    public ZoltTypes.ImageType Type;
    public int Order;
    public string? AlternateText;
    public string? URI;
    /// <summary>The shipped picture of the item's app identifier; never on the wire.</summary>
    [JsonIgnore]
    public Texture2D? Image;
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
