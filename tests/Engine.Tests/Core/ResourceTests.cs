/*
 * Checks what Resources.Load returns for templates built by a registered factory and for text
 * files under a root folder. Each test registers its source on a fresh TestHost before loading,
 * and a name that matches nothing must give null.
 */
using Engine;

namespace Engine.Tests.Core;

public class ResourceTests
{
    [Fact]
    public void Templates_are_built_once_outside_every_scene_and_a_miss_is_null()
    {
        using var t = new TestHost();
        int builds = 0;
        t.Host.Resources.RegisterTemplate("PopupMessageClassic", () =>
        {
            builds++;
            var root = SceneObject.CreateTemplate("PopupMessageClassic", rect: true);
            // Made with the plain constructor, so it is a template only through its parent, as
            // checked below.
            new SceneObject("Title", root.Transform, rect: true);
            return root;
        });
        var a = Resources.Load<SceneObject>("PopupMessageClassic");
        var b = Resources.Load<SceneObject>("PopupMessageClassic");
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        Assert.True(a!.IsTemplate);
        Assert.True(a.Transform.Find("Title")!.SceneObject.IsTemplate);
        Assert.Null(Resources.Load<SceneObject>("PopupMessageRoma"));
    }

    [Fact]
    public void Text_files_load_by_path_without_extension_and_cannot_escape_their_folder()
    {
        using var t = new TestHost();
        string root = Path.Combine(t.Folder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Languages"));
        // The leading byte order mark must be gone from the loaded text.
        File.WriteAllText(Path.Combine(root, "Languages", "pt.txt"), "\uFEFFTitle = Olá");
        // The file does exist one level above the root, so a null for "../secret" means the path
        // was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(t.Folder, "secret.txt"), "no");
        t.Host.Resources.AddFileRoot(root);
        Assert.Equal("Title = Olá", Resources.Load<TextAsset>("Languages/pt")!.Text);
        Assert.Null(Resources.Load<TextAsset>("../secret"));
        Assert.Null(Resources.Load<TextAsset>("Languages/xx"));
    }
}
