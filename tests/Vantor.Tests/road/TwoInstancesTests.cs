/*
 * Runs several engine hosts in one process over the same data folder, first with bare stores and
 * then through Boot.Start. The hosts meet only in the files under root, so a fresh host opened by
 * StoredOnDisk shows what really reached the disk. On reads a value inside one host's context,
 * because LocalData and the other statics are used for whichever host is current. The last start
 * needs the folder free, so the earlier hosts are closed before it.
 */
using Engine;
using Engine.Audio;
using Engine.Backends;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.Tests.road;

/// <summary>Two games started on one data folder.</summary>
public sealed class TwoInstancesTests : FreshWorldTest
{
    private const string Key = "save_CLASSIC";

    private static EngineHost Host(string root)
    {
        var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(), Folders = FolderSet.Under(root), InMemoryPrefs = false });
        AudioSystem.Install(host, new NullAudioBackend());
        return host;
    }

    /// <summary>
    /// RunAsCurrent is given an action without a result, so the value leaves through the captured
    /// local.
    /// </summary>
    private static T On<T>(EngineHost host, Func<T> read)
    {
        T result = default!;
        host.RunAsCurrent(() => result = read());
        return result;
    }

    private static bool StoredOnDisk(string root)
    {
        using var reader = Host(root);
        return On(reader, () => LocalData.HasKey(Key));
    }

    [Fact]
    public void Two_stores_on_one_folder_lose_a_save_so_the_second_game_only_says_the_game_is_open()
    {
        string root = GameHost.NewFolder();
        try
        {
            // Each game keeps the whole store in memory: the later write of one drops the other's save.
            using (var first = Host(root))
            using (var second = Host(root))
            {
                // This read comes before the first game's save, so the second game's in-memory
                // store lacks the key when its own write follows.
                On(second, () => LocalData.HasKey(Key));
                On(first, () => LocalData.Set(Key, "turn 4"));
                On(second, () => LocalData.Set(LocalServer.KeyNoAnimations, true));
            }
            Assert.False(StoredOnDisk(root));

            // Through the boot the second game holds back.
            using (var game = Host(root))
            {
                game.RunAsCurrent(() => Boot.Start(game, new LaunchOptions()));
                Assert.True(game.StepUntil(() => game.Scenes.ActiveScene.Name == ChooseModeScene.Name, 20));
                using (var again = Host(root))
                {
                    again.RunAsCurrent(() => Boot.Start(again, new LaunchOptions()));
                    again.StepFrames(60);
                    var told = On(again, () => PopupManager.popupStack.Peek().GetComponent<PopupMessage>())!;
                    Assert.Equal(On(again, () => LanguageManager.TextById(InstanceLock.TitleKey)), told.textTitle!.Value);
                    Assert.NotEqual(ChooseModeScene.Name, again.Scenes.ActiveScene.Name);
                    On(game, () => LocalData.Set(Key, "turn 4"));
                    again.RunAsCurrent(() => told.OnClickOk());
                    Assert.True(again.QuitRequested);
                }
                // Checked with the first game still open: the save must already be on disk and
                // have outlived the second game's closing.
                Assert.True(StoredOnDisk(root));
            }

            // Once the first has closed, the folder is free for the next start.
            using var next = Host(root);
            next.RunAsCurrent(() => Boot.Start(next, new LaunchOptions()));
            Assert.True(next.StepUntil(() => next.Scenes.ActiveScene.Name == ChooseModeScene.Name, 20));
            Assert.True(On(next, () => LocalData.HasKey(Key)));
        }
        finally
        {
            // The hosts declared in the try block are disposed before this runs. A failed delete
            // is swallowed so that it cannot hide a failed assertion.
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        }
    }
}
