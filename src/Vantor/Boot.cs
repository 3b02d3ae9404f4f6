using Engine;

namespace Vantor;

/// <summary>Registers the game's scenes with a host and loads the first one.</summary>
public static class Boot
{
    public const string FirstScene = "Splash";

    public static void RegisterScenes(EngineHost host, LaunchOptions opts)
    {
        host.Scenes.Register(FirstScene, SplashScene.Build, buildIndex: 0);
        if (opts.Developer) devtools.DeveloperScenes.Register(host);
    }

    public static void Start(EngineHost host, LaunchOptions opts)
    {
        RandomSources.Seed(opts.Seed);
        RegisterScenes(host, opts);
        string scene = opts.Scene ?? FirstScene;
        if (!host.Scenes.IsRegistered(scene))
        {
            EngineLog.Warning($"Scene '{scene}' is not available{(opts.Developer ? "" : " (developer scenes need --developer)")}; starting normally");
            scene = FirstScene;
        }
        host.Scenes.LoadScene(scene);
    }
}
