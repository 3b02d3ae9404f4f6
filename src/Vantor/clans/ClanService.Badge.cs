/*
 * Creates a clan together with its badge, and changes the badge of an existing clan by activating
 * an owned item or buying a new one. Both operations run as a delegate inside Run and keep two
 * holders in step: UserClan, with the full inventory, and GlobalsClan.Clan, the clan summary with
 * its active items. Server answers replace the cached lists whole; nothing is merged.
 * UpdateClanBadge needs UserClan and its summary to be loaded beforehand.
 */
using Vantor;

// Creation with its badge, and the badge change: activating an owned badge or buying one.
public static partial class ClanService
{
    /// <summary>
    /// The property pattern is false for null, so filtering with this also drops null entries.
    /// </summary>
    private static bool IsActive(ClanInventoryItemDTO? item) => item is { Status: ZoltTypes.Status.Active };

    /// <summary>
    /// Compares ContentId and not the item's own Id, because a store item and an inventory item are
    /// different records of the same content. The comparison is case-sensitive.
    /// </summary>
    private static bool SameContent(ClanInventoryItemDTO? item, StoreItemDTO badge) =>
        item is not null && string.Equals(item.ContentId, badge.ContentId, StringComparison.Ordinal);

    /// <summary>Creates the player's clan and buys its badge; a failed purchase still answers the new clan.</summary>
    public static Task<ClanDTO?> CreateClan(StoreItemDTO Badge, BaseClanDTO ClanCreating, bool ShowProgress) =>
        Run<ClanDTO?>(ZoltTypes.ErrorCodes.ClanCreating, () => true, () => null, async () =>
        {
            // Thrown inside the async delegate, so the failure reaches Run as a faulted task.
            ArgumentNullException.ThrowIfNull(ClanCreating);
            var body = new RequestModelCreateClan(Globals.playerId, ZoltTypes.ClanTypes.Main, ClanCreating.Name, ClanCreating.Tag, ClanCreating.Motto, ClanCreating.Motd);
            var reply = await Request(Routes.ClanCreate, body, ShowProgress);
            var created = reply.Success ? WebService.ExtractData<ClanDTO>(reply) : null;
            // One test covers a failed request, an unreadable reply and a reply without a summary,
            // all before any cache is touched.
            if (created?.Clan is null) return Refused<ClanDTO?>(null);
            // Set before the purchase is awaited, so the new clan is held even when buying the
            // badge fails.
            UserClan = created;
            GlobalsClan.Clan = created.Clan;
            // A null Badge skips the store and then takes the same branch as a failed purchase.
            var inventory = Badge is null ? null : await StoreService.PurchaseStoreItem(Badge, created.Clan.Id, !ShowProgress);
            if (inventory is not { Count: > 0 })
            {
                ShowError(ZoltTypes.ErrorCodes.StoreConsume);
            }
            else
            {
                // With three items of which one is active, ActiveInventory gets one entry and
                // Inventory keeps all three.
                created.Clan.ActiveInventory = inventory.Where(IsActive).ToList();
                created.Inventory = inventory;
                UserClan = created;
                GlobalsClan.Clan = created.Clan;
            }
            return Done<ClanDTO?>(created, true);
        });

    /// <summary>
    /// Puts a badge in use: the one in use answers at once, an owned one is activated, any
    /// other is bought. The cache changes only from the server's answer, so a refusal leaves
    /// the owned item as it was.
    /// </summary>
    public static Task<ClanInventoryItemDTO?> UpdateClanBadge(StoreItemDTO updatingBadge, bool ShowProgress) =>
        Run<ClanInventoryItemDTO?>(ZoltTypes.ErrorCodes.ClanCreating, () => ShowProgress, () => null, async () =>
        {
            ArgumentNullException.ThrowIfNull(updatingBadge);
            var own = UserClan ?? throw new InvalidOperationException("no cached player clan");
            var summary = own.Clan ?? throw new InvalidOperationException("the player's clan has no summary");
            // Answers from the cache without a request, so choosing the badge already in use
            // neither activates nor buys anything.
            if (summary.ActiveInventory?.FirstOrDefault(i => IsActive(i) && SameContent(i, updatingBadge)) is { } inUse)
                return Done<ClanInventoryItemDTO?>(inUse, ShowProgress);
            List<ClanInventoryItemDTO>? answer;
            // Searches the full inventory, where inactive items are found too, so an owned badge
            // is not bought again.
            if (own.Inventory?.FirstOrDefault(i => SameContent(i, updatingBadge)) is { } owned)
            {
                // A separate object, because owned is the cached instance. A property added to the
                // record has to be copied here too if the server needs it.
                var activating = new ClanInventoryItemDTO
                {
                    Id = owned.Id,
                    ClanId = owned.ClanId,
                    Status = ZoltTypes.Status.Active,
                    ContentId = owned.ContentId,
                    Content = owned.Content,
                };
                var reply = await Request(Routes.ClanUpdateBadge, activating, ShowProgress);
                if (!reply.Success) return Refused<ClanInventoryItemDTO?>(null);
                answer = WebService.ExtractData<List<ClanInventoryItemDTO>>(reply);
            }
            else
            {
                answer = await StoreService.PurchaseStoreItem(updatingBadge, summary.Id, !ShowProgress);
            }
            // An empty answer is refused as well, so it cannot wipe the cached inventory.
            if (answer is not { Count: > 0 }) return Refused<ClanInventoryItemDTO?>(null, ZoltTypes.ErrorCodes.StoreConsume);
            own.Inventory = answer;
            summary.ActiveInventory = answer.Where(IsActive).ToList();
            GlobalsClan.Clan = summary;
            // The first active item of the new list, or null when the answer holds none.
            return Done(summary.ActiveInventory.FirstOrDefault(), ShowProgress);
        });
}
