/*
 * Checks the desktop picture picker against a temporary folder: what its window lists, how a row,
 * a typed path or a cancel becomes the answer, and which folder counts as the pictures folder.
 * Open asks a new picker for a picture and takes its window from the top of the popup stack. The
 * picker's callback adds to answers, so tests click, step the UI and then read the result there.
 * The last test needs no window and calls PicturesFolder directly.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.ui;
using Vantor.Zolt;

namespace Vantor.Tests.account.Avatar;

/// <summary>The desktop picture picker's window on a headless window framework, over a folder of its own.</summary>
public sealed class PicturePickerTests : UiTest
{
    private readonly string folder = GameHost.NewFolder();
    private readonly List<string?> answers = new();

    public PicturePickerTests()
    {
        Directory.CreateDirectory(folder);
        // The files hold only an x, so the listing has to go by extension and not by content. The
        // capitals in b.PNG must not hide it, and the directory sub.png made below must not appear
        // as a picture.
        foreach (var name in new[] { "b.PNG", "a.jpg", "c.jpeg", "notes.txt", "d.gif" }) File.WriteAllText(Path.Combine(folder, name), "x");
        Directory.CreateDirectory(Path.Combine(folder, "sub.png"));
    }

    public override void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    private PicturePickerWindow Open(string? at = null)
    {
        // The call returns Granted while the window is still open; the path follows later through
        // answers.Add.
        var permission = new DesktopPicturePicker(at ?? folder).GetImageFromGallery(answers.Add, "Selecione uma imagem", "image/png");
        Assert.Equal(PicturePermission.Granted, permission);
        Ui.Step(40);
        return PopupManager.popupStack.Peek().GetComponent<PicturePickerWindow>()!;
    }

    private static Transform Rows(PicturePickerWindow w) => w.list!;

    [Fact]
    public void The_window_lists_only_the_folders_png_and_jpeg_files_by_name_and_a_row_fills_the_path()
    {
        var window = Open();
        Assert.Equal("Selecione uma imagem", window.title!.Value);
        Assert.Equal(folder, window.folderText!.Value);
        Assert.Equal(["a.jpg", "b.PNG", "c.jpeg"], window.Listed.Select(Path.GetFileName));
        Assert.Equal(3, Rows(window).ChildCount);
        Assert.False(window.emptyText!.SceneObject.ActiveSelf);

        // Rows follow the sorted names, so row 1 is b.PNG. The click only fills the field, and the
        // answer comes with the open button.
        Ui.Click(Rows(window).GetChild(1).SceneObject);
        Assert.Equal(Path.Combine(folder, "b.PNG"), window.pathField!.Text);
        Ui.Click(window.openButton!);
        Ui.Step(30);
        Assert.Equal([Path.Combine(folder, "b.PNG")], answers);
        Assert.False(window.Exists());
    }

    [Fact]
    public void A_typed_path_is_answered_as_it_is_and_open_with_an_empty_field_does_nothing()
    {
        var window = Open();
        Ui.Click(window.openButton!);
        Ui.Step(5);
        Assert.Empty(answers);
        Assert.True(window.Exists());
        // The spaces around the path are trimmed off. The test creates no such file, and the path
        // is still answered.
        window.pathField!.Text = "  /somewhere/else.png ";
        Ui.Click(window.openButton!);
        Ui.Step(30);
        Assert.Equal(["/somewhere/else.png"], answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_cancel_answers_no_path_once(bool escape)
    {
        var window = Open();
        if (escape) Ui.Press(KeyCode.Escape);
        else Ui.Click(window.SceneObject.Transform.Find("ButtonCancel")!.SceneObject);
        Ui.Step(30);
        // Exactly one null: cancelling must neither stay silent nor call back twice.
        Assert.Equal([null], answers);
        Assert.False(window.Exists());
    }

    [Fact]
    public void An_empty_or_missing_folder_says_there_is_nothing_to_list()
    {
        var window = Open(Path.Combine(folder, "nowhere"));
        Assert.Empty(window.Listed);
        Assert.True(window.emptyText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_pictures_folder_is_the_one_the_users_directories_file_names_else_home()
    {
        string config = Path.Combine(folder, "config"), pictures = Path.Combine(folder, "Imagens"), home = Path.Combine(folder, "home");
        Directory.CreateDirectory(config);
        Directory.CreateDirectory(pictures);
        Directory.CreateDirectory(Path.Combine(home, "Fotos"));
        string dirs = Path.Combine(config, "user-dirs.dirs");
        File.WriteAllText(dirs, "XDG_DESKTOP_DIR=\"/x\"\nXDG_PICTURES_DIR=\"" + pictures + "\"\n");
        Assert.Equal(pictures, DesktopPicturePicker.PicturesFolder(config, home, false));
        // $HOME is replaced by the home argument passed in, so the result lies under the test's
        // own folder and not under the home of the user running it.
        File.WriteAllText(dirs, "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        Assert.Equal(Path.Combine(home, "Fotos"), DesktopPicturePicker.PicturesFolder(config, home, false));
        // A folder that is not there, or no file: home.
        File.WriteAllText(dirs, "XDG_PICTURES_DIR=\"$HOME/Gone\"\n");
        Assert.Equal(home, DesktopPicturePicker.PicturesFolder(config, home, false));
        Assert.Equal(home, DesktopPicturePicker.PicturesFolder(Path.Combine(folder, "none"), home, false));
    }
}
