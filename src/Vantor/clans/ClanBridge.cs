using Engine;

namespace Vantor;

/// <summary>
/// Chooses the clan back end once per game world and hands it out as a resolver: the clan
/// service (<see cref="OldClanResolver"/>, the default) or the action set
/// (<see cref="NewClanResolver"/>). The settings entry is read, never written.
/// </summary>
public static class ClanBridge
{
    /// <summary>The integer settings entry; missing or 0 chooses the clan service, anything else the action set.</summary>
    public const string key = "105bnzkdldv47";

    public static IClanResolver<ClanV2MemberDTO> Resolver { get => ResolverSlot.Value; set => ResolverSlot.Value = value ?? Choose(); }
    private static readonly HostLocal<IClanResolver<ClanV2MemberDTO>> ResolverSlot = new(Choose);

    /// <summary>A developer run's choice for this run ("old" or "new"), in place of the settings entry; never stored.</summary>
    public static string? DeveloperChoice { get => DeveloperChoiceSlot.Value; set => DeveloperChoiceSlot.Value = value; }
    private static readonly HostLocal<string?> DeveloperChoiceSlot = new();

    /// <summary>The player's clan state goes with the player at logout.</summary>
    public static void OnLoggedOut()
    {
        if (Resolver is OldClanResolver old) old.ClanRequestsResponse = null;
        GlobalsClan.Clear();
    }

    private static IClanResolver<ClanV2MemberDTO> Choose()
    {
        if (Application.DeveloperMode && DeveloperChoice is { } choice)
            return choice == "new" ? new NewClanResolver() : new OldClanResolver();
        return Prefs.GetInt(key, 0) != 0 ? new NewClanResolver() : new OldClanResolver();
    }

    public static void SetBridge(IClanResolver<ClanV2MemberDTO> resolver) => Resolver = resolver;

    /// <summary>Makes the persistent clan root from the active back end's template, unless one exists.</summary>
    public static void Instantiate()
    {
        if (ClanInstance.EXISTS)
        {
            DebugablePrimitive.error("the clan root exists already", nameof(Instantiate));
            return;
        }
        string path = Resolver.GetResourcePath();
        var template = Resources.Load<SceneObject>(path);
        if (template is null)
        {
            DebugablePrimitive.error("no clan root template at " + path, nameof(Instantiate));
            return;
        }
        var root = SceneObject.Instantiate(template);
        SceneObject.DontDestroyOnLoad(root);
        if (root.GetComponent<ClanInstance>() is { } instance) ClanInstance.SetSingleton(instance);
    }
}

/// <summary>Answers what the screens common to both clan back ends ask.</summary>
public interface IClanResolver<T>
{
    /// <summary>Draws the player's clan on a badge, or the no-clan state without one.</summary>
    void ConfigureBadge(ClanBadgeController? badge);
    string GetResourcePath();
    IClan<T>? GetClan();
    void InviteUserToClan(BasicUserDTO user);
    /// <summary>Answers whether the player has clan invitations or join requests; a failed check answers nothing.</summary>
    void CheckRequests(Action<bool>? callback);
}

/// <summary>The persistent clan root; its templates are the back ends' screen roots.</summary>
public class ClanInstance : Singleton<ClanInstance>
{
    // The root is made at start-up; the screens it leads to are built when first asked for.
    private MadeOnUse<SceneObject> searchScreen, createScreen;
    private MadeOnUse<Models.NavigationDefinition> openClan;

    /// <summary>Window template of the clan search.</summary>
    public SceneObject? ClanSearchScreen { get => searchScreen.Get(); set => searchScreen.Set(value); }
    /// <summary>Window template of clan creation.</summary>
    public SceneObject? ClanCreateScreen { get => createScreen.Get(); set => createScreen.Set(value); }
    /// <summary>The step the home screen's clan button runs.</summary>
    public Models.NavigationDefinition? OpenClanTemplateDef { get => openClan.Get(); set => openClan.Set(value); }

    internal Func<SceneObject?> MakeSearchScreen { set => searchScreen = new(value); }
    internal Func<SceneObject?> MakeCreateScreen { set => createScreen = new(value); }
    internal Func<Models.NavigationDefinition?> MakeOpenClanTemplateDef { set => openClan = new(value); }
}
