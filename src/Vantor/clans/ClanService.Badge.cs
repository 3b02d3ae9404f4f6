using Vantor;

// Creation with its badge, and the badge change: activating an owned badge or buying one.
public static partial class ClanService
{
    private static bool IsActive(ClanInventoryItemDTO? item) => item is { Status: ZoltTypes.Status.Active };

    private static bool SameContent(ClanInventoryItemDTO? item, StoreItemDTO badge) =>
        item is not null && string.Equals(item.ContentId, badge.ContentId, StringComparison.Ordinal);

    /// <summary>Creates the player's clan and buys its badge; a failed purchase still answers the new clan.</summary>
    public static async Task<ClanDTO?> CreateClan(StoreItemDTO Badge, BaseClanDTO ClanCreating, bool ShowProgress)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(ClanCreating);
            var body = new RequestModelCreateClan(Globals.playerId, ZoltTypes.ClanTypes.Main, ClanCreating.Name, ClanCreating.Tag, ClanCreating.Motto, ClanCreating.Motd);
            var reply = await Request(Routes.ClanCreate, body, ShowProgress);
            var created = reply.Success ? WebService.ExtractData<ClanDTO>(reply) : null;
            if (created?.Clan is null)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                CloseOverlay();
                return null;
            }
            UserClan = created;
            GlobalsClan.Clan = created.Clan;
            var inventory = Badge is null ? null : await StoreService.PurchaseStoreItem(Badge, created.Clan.Id, !ShowProgress);
            if (inventory is not { Count: > 0 })
            {
                ShowError(ZoltTypes.ErrorCodes.StoreConsume);
            }
            else
            {
                created.Clan.ActiveInventory = inventory.Where(IsActive).ToList();
                created.Inventory = inventory;
                UserClan = created;
                GlobalsClan.Clan = created.Clan;
            }
            CloseOverlay();
            return created;
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanCreating);
            return null;
        }
    }

    /// <summary>
    /// Puts a badge in use: the one in use answers at once, an owned one is activated, any
    /// other is bought. The cache changes only from the server's answer, so a refusal leaves
    /// the owned item as it was.
    /// </summary>
    public static async Task<ClanInventoryItemDTO?> UpdateClanBadge(StoreItemDTO updatingBadge, bool ShowProgress)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(updatingBadge);
            var own = UserClan ?? throw new InvalidOperationException("no cached player clan");
            var summary = own.Clan ?? throw new InvalidOperationException("the player's clan has no summary");
            if (summary.ActiveInventory?.FirstOrDefault(i => IsActive(i) && SameContent(i, updatingBadge)) is { } inUse)
            {
                if (ShowProgress) CloseOverlay();
                return inUse;
            }
            List<ClanInventoryItemDTO>? answer;
            if (own.Inventory?.FirstOrDefault(i => SameContent(i, updatingBadge)) is { } owned)
            {
                var activating = new ClanInventoryItemDTO
                {
                    Id = owned.Id,
                    ClanId = owned.ClanId,
                    Status = ZoltTypes.Status.Active,
                    ContentId = owned.ContentId,
                    Content = owned.Content,
                };
                var reply = await Request(Routes.ClanUpdateBadge, activating, ShowProgress);
                if (!reply.Success)
                {
                    ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                    CloseOverlay();
                    return null;
                }
                answer = WebService.ExtractData<List<ClanInventoryItemDTO>>(reply);
            }
            else
            {
                answer = await StoreService.PurchaseStoreItem(updatingBadge, summary.Id, !ShowProgress);
            }
            if (answer is not { Count: > 0 })
            {
                ShowError(ZoltTypes.ErrorCodes.StoreConsume);
                CloseOverlay();
                return null;
            }
            own.Inventory = answer;
            summary.ActiveInventory = answer.Where(IsActive).ToList();
            GlobalsClan.Clan = summary;
            if (ShowProgress) CloseOverlay();
            return summary.ActiveInventory.FirstOrDefault();
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (ShowProgress) CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanCreating);
            return null;
        }
    }
}
