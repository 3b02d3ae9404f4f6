using Engine;
using Engine.Ui;
using System.Text.Json.Serialization;

// The content catalogue's item, which a clan's inventory carries.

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
