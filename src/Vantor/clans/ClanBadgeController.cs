/*
 * Resolves a clan, a clan request, a badge id or a store item to a symbol texture and two colours,
 * and the SetBadge overload taking those three values is the one that paints the layers. Calls for
 * a clan switch the layout and write the texts before looking up the picture, so a failed lookup
 * leaves the new name beside the picture drawn earlier. Badge ids are resolved through
 * GlobalsClan.ClanBadges and then ContentService, so both must be filled before such a call.
 * ClanBadgeItemList hands its store item to the same controller.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor;

/// <summary>
/// Draws a clan's badge — a tinted symbol over a tinted background, with the clan's name and
/// tag — from either source: the content record of a store or inventory item, or a numbered
/// entry of the badge catalogue. Every part of the layout may be missing.
/// </summary>
public class ClanBadgeController : MyDebugableComponent
{
    public SceneObject? NoClanIcon;
    public SceneObject? ClanIcon;
    public Text? NoClanTag;
    public SceneObject? Ribbon;
    public RawImage? BadgeBackground;
    public RawImage? BadgeSymbol;
    public Text? ClanName;
    public Text? ClanTag;

    /// <summary>
    /// Only the first entry of ActiveInventory supplies the picture; with no entry or no content
    /// image the method stops after the texts.
    /// </summary>
    public void SetBadge(BaseClanDTO? clan)
    {
        if (clan is null)
        {
            NoClanState();
            return;
        }
        ClanState();
        NameAndTag(clan.Name, clan.Tag);
        if (clan.ActiveInventory is not { Count: > 0 } active) return;
        var item = active[0];
        // The inventory item is not given the content it was looked up by.
        var content = item?.Content ?? ContentService.Instance?.GetContent(item?.ContentId);
        if (content?.Images is not { Count: > 0 } images) return;
        // In a content record Key holds the symbol's colour and Value the background's, the order
        // the three-value overload expects.
        SetBadge(images[0]?.Image, UtilitiesService.hexToColor(content.Key), UtilitiesService.hexToColor(content.Value));
    }

    public void SetBadge<T>(IClan<T>? clan)
    {
        if (clan is null)
        {
            NoClanState();
            return;
        }
        SetBadge(clan.GetName(), clan.GetTag(), clan.GetBadge());
    }

    public void SetBadge(ClanV2Request request) => SetBadge(request.ClanName, request.ClanTag, request.BadgeId);

    public void SetBadge(string? name, string? tag, int badgeId)
    {
        ClanState();
        NameAndTag(name, tag);
        SetBadgeFromBadgeId(badgeId);
    }

    /// <summary>
    /// A catalogue that is still null ends like an unknown id: the error is logged and the picture
    /// stays as it was.
    /// </summary>
    public void SetBadgeFromBadgeId(int badgeId)
    {
        var entry = GlobalsClan.ClanBadges?.FirstOrDefault(b => b is not null && b.Id == badgeId);
        if (entry is null)
        {
            error("did not found clan badge with id " + badgeId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        SetBadge(entry);
    }

    /// <summary>
    /// The badge's Url is compared with content ids, not fetched as an address.
    /// </summary>
    public void SetBadge(ClanBadge badge)
    {
        var content = ContentService.Instance?.Contents.FirstOrDefault(c => c is not null && c.Id == badge.Url);
        if (content is null)
        {
            error("did not found content for badge " + badge.MyToJson());
            return;
        }
        // Content without a picture gives a null symbol, which still goes on and replaces the
        // texture; the store item overload stops in that case.
        var symbol = content.Images is { Count: > 0 } images ? images[0]?.Image : null;
        // A colour text that does not read keeps that layer's colour.
        var symbolColor = ReadColor(badge.Hex2, BadgeSymbol.Exists() ? BadgeSymbol.Color : Color.White);
        // Hex1 tints the background and Hex2 the symbol, so the two are read in the reverse of
        // their numbering.
        var backColor = ReadColor(badge.Hex1, BadgeBackground.Exists() ? BadgeBackground.Color : Color.White);
        SetBadge(symbol, symbolColor, backColor);
    }

    /// <summary>
    /// Content found by id is stored on the caller's item, so later calls with that item skip the
    /// lookup.
    /// </summary>
    public void SetBadge(StoreItemDTO? item)
    {
        if (item is null) return;
        if (item.Content is null)
        {
            if (string.IsNullOrEmpty(item.ContentId)) return;
            item.Content = ContentService.Instance?.GetContent(item.ContentId);
            if (item.Content is null) return;
        }
        var content = item.Content;
        // Checked before ClanState, so an item without a picture changes nothing on the widget.
        if (content.Images is not { Count: > 0 } images || images[0]?.Image is not { } symbol) return;
        ClanState();
        SetBadge(symbol, UtilitiesService.hexToColor(content.Key), UtilitiesService.hexToColor(content.Value));
    }

    /// <summary>
    /// The texts are written even when the item was null or had no picture.
    /// </summary>
    public void SetBadge(StoreItemDTO? item, string? name, string? tag)
    {
        SetBadge(item);
        NameAndTag(name, tag);
    }

    public void SetBadge(ClanBadgeTexture badge) => SetBadge(badge.badgeSymbol, badge.badgeColor, badge.badgeBackgroundColor);

    public void SetBadge(Texture2D? symbol, Color symbolColor, Color backgroundColor)
    {
        if (BadgeBackground.Exists()) BadgeBackground.Color = backgroundColor;
        if (BadgeSymbol.Exists())
        {
            BadgeSymbol.Texture = symbol;
            BadgeSymbol.Color = symbolColor;
        }
    }

    /// <summary>
    /// Mirrors ClanState over the same three objects; one added to either method needs its opposite
    /// in the other.
    /// </summary>
    private void NoClanState()
    {
        if (NoClanIcon.Exists()) NoClanIcon.SetActive(true);
        if (NoClanTag.Exists()) NoClanTag.SceneObject.SetActive(true);
        if (ClanIcon.Exists()) ClanIcon.SetActive(false);
    }

    private void ClanState()
    {
        if (NoClanIcon.Exists()) NoClanIcon.SetActive(false);
        if (NoClanTag.Exists()) NoClanTag.SceneObject.SetActive(false);
        if (ClanIcon.Exists()) ClanIcon.SetActive(true);
    }

    // Texts are never cleared: an empty name or tag keeps what is shown.
    private void NameAndTag(string? name, string? tag)
    {
        if (!string.IsNullOrEmpty(name) && ClanName.Exists()) ClanName.Value = name;
        if (string.IsNullOrEmpty(tag)) return;
        if (ClanTag.Exists())
        {
            ClanTag.Value = tag;
            ClanTag.SceneObject.SetActive(true);
        }
        if (Ribbon.Exists()) Ribbon.SetActive(true);
    }

    private Color ReadColor(string? text, Color keep)
    {
        if (TryParseHtmlColor(text, out var color)) return color;
        error("unreadable badge colour " + (text ?? "null"));
        return keep;
    }

    /// <summary>
    /// Channels are bytes scaled to 0..1, so orange's green is 165 / 255. Keys ignore case.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1), ["darkblue"] = new(0, 0, 160 / 255f),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f), ["purple"] = new(128 / 255f, 0, 128 / 255f),
        ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["magenta"] = new(1, 0, 1),
        ["white"] = new(1, 1, 1), ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f), ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f), ["black"] = new(0, 0, 0), ["orange"] = new(1, 165 / 255f, 0),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f), ["maroon"] = new(128 / 255f, 0, 0), ["green"] = new(0, 128 / 255f, 0),
        ["olive"] = new(128 / 255f, 128 / 255f, 0), ["navy"] = new(0, 0, 128 / 255f), ["teal"] = new(0, 128 / 255f, 128 / 255f),
        ["aqua"] = new(0, 1, 1),
    };

    /// <summary>Reads an HTML colour text: "#" with 3, 4, 6 or 8 hexadecimal digits, or a colour name.</summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        // A failed parse leaves the default colour here, so callers must test the result before
        // using it, as ReadColor does.
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (!text.StartsWith('#')) return Named.TryGetValue(text, out color);
        var digits = text[1..];
        // Short forms double each digit: "f80" becomes "ff8800", and "f80c" becomes "ff8800cc".
        if (digits.Length is 3 or 4)
            digits = string.Concat(digits.Select(c => new string(c, 2)));
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits carry no alpha, so the value moves up one byte and gets a full one: FF8800
        // becomes FF8800FF, matching the eight-digit layout.
        if (digits.Length == 6) v = (v << 8) | 0xFF;
        // Bytes are red, green, blue, alpha from the top; FF8800FF gives 1, 136 / 255, 0 and 1.
        color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

/// <summary>One cell of a badge picker: a store item shown through its own badge widget.</summary>
public class ClanBadgeItemList : Component
{
    public ClanBadgeController? BadgeController;
    public StoreItemDTO? storeItemDTO;

    /// <summary>
    /// The item is kept even without a controller, and drawing may fill in its Content.
    /// </summary>
    public void Setup(StoreItemDTO item)
    {
        storeItemDTO = item;
        if (BadgeController.Exists()) BadgeController.SetBadge(item);
    }
}

namespace Vantor
{
    /// <summary>A prepared badge picture.</summary>
    public readonly record struct ClanBadgeTexture(Texture2D? badgeSymbol, Color badgeColor, Color badgeBackgroundColor);
}
