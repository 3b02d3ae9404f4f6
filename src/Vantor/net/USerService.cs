using Engine;
using Vantor;

/// <summary>
/// Looks users of the newer web API up by name or by id and keeps every user it fetched, one
/// entry per id, for the life of the engine host.
/// </summary>
public static class USerService
{
    public static List<BasicUserDTO>? UsersCached { get => UsersCachedSlot.Value; set => UsersCachedSlot.Value = value; }
    private static readonly HostLocal<List<BasicUserDTO>?> UsersCachedSlot = new();

    /// <summary>
    /// The users with exactly this name from the cache, else the server's answer to the name
    /// search (null when it found none or failed).
    /// </summary>
    public static async Task<List<BasicUserDTO>?> GetUser(string username, bool ShowProgress = false)
    {
        if (ShowProgress) PanelsService.Instance?.ShowProcessing();
        try
        {
            // Only an exact name answers from the cache: a search for a longer name must reach the server.
            var hits = UsersCached?.Where(u => string.Equals(u.Username, username, StringComparison.Ordinal)).ToList();
            if (hits is { Count: > 0 }) return hits;

            var reply = await WebService.WebRequest(Constants.GetEndpoints().BaseUserByUsername, Models.WebRequestMethod.POST, username ?? "", !ShowProgress, false);
            if (!reply.Success)
            {
                PanelsService.Instance?.ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                return null;
            }
            var users = WebService.ExtractData<List<BasicUserDTO>>(reply);
            if (users is null || users.Count == 0) return null;
            Remember(users);
            return users;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DebugablePrimitive.error("user search failed: " + e.Message, nameof(GetUser));
            PanelsService.Instance?.ShowError(ZoltTypes.ErrorCodes.ClanProfile);
            return null;
        }
        finally
        {
            if (ShowProgress) PanelsService.Instance?.HideProcessing(false);
        }
    }

    /// <summary>The cached user with this id, else the server's; null when there is none or the lookup failed.</summary>
    public static async Task<BasicUserDTO?> GetUser(int userId, bool ShowProgress = false, bool Silent = false)
    {
        if (ShowProgress) PanelsService.Instance?.ShowProcessing();
        try
        {
            var cached = UsersCached?.FirstOrDefault(u => u.UserId == userId);
            if (cached is not null) return cached;

            var reply = await WebService.WebRequest(Constants.GetEndpoints().BaseUserById, Models.WebRequestMethod.POST, userId, false, Silent);
            if (!reply.Success)
            {
                if (!Silent) PanelsService.Instance?.ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                return null;
            }
            var user = WebService.ExtractData<BasicUserDTO>(reply);
            if (user is null) return null;
            Remember([user]);
            return user;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DebugablePrimitive.error("user lookup failed: " + e.Message, nameof(GetUser));
            PanelsService.Instance?.ShowError(ZoltTypes.ErrorCodes.UserSearching);
            return null;
        }
        finally
        {
            if (ShowProgress) PanelsService.Instance?.HideProcessing(false);
        }
    }

    // Appends in reply order the users whose id is not cached yet.
    private static void Remember(IEnumerable<BasicUserDTO> users)
    {
        var cache = UsersCached ??= new List<BasicUserDTO>();
        foreach (var u in users)
            if (!cache.Exists(c => c.UserId == u.UserId)) cache.Add(u);
    }
}
