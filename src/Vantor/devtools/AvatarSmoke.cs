using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>
/// The smoke run's staged account screens: the avatar editor over a main menu, its cells given
/// drawn portraits (no picture host is there to fetch them), the picture picker over a folder
/// of sample pictures, and the address tab.
/// </summary>
public static class AvatarSmoke
{
    private static readonly Color[] Grounds =
    [
        new(0.23f, 0.42f, 0.66f), new(0.66f, 0.3f, 0.24f), new(0.3f, 0.55f, 0.34f), new(0.55f, 0.4f, 0.7f),
        new(0.8f, 0.6f, 0.25f), new(0.25f, 0.55f, 0.6f), new(0.7f, 0.35f, 0.5f), new(0.4f, 0.4f, 0.45f),
    ];

    // Portraits drawn once and shared: a head and shoulders on a coloured ground.
    private static readonly Lazy<Sprite[]> portraits = new(() => Grounds.Select((g, i) => Sprite.Drawn("portrait " + i, 128, 128, t =>
    {
        ShapeRasterizer.FillRoundedRect(t, new Rect(0, 0, 128, 128), 18, g);
        var skin = new Color(0.95f, 0.82f, 0.68f);
        ShapeRasterizer.FillRoundedRect(t, new Rect(26, 84, 76, 60), 30, new Color(g.R * 0.5f, g.G * 0.5f, g.B * 0.5f));
        ShapeRasterizer.FillCircle(t, new Vector2(64, 54), 26, skin);
        ShapeRasterizer.FillRoundedRect(t, new Rect(36, 22, 56, 20), 10, new Color(0.25f, 0.17f, 0.1f));
    })).ToArray());

    /// <summary>One of the drawn portraits, by number.</summary>
    public static Texture2D Portrait(int i) => portraits.Value[i % portraits.Value.Length].Texture!;

    public const string StagedAvatarBase = "https://avatars.vantor.invalid/";

    /// <summary>
    /// The picture cache holds drawn portraits for "Photo00.jpg" to "Photo07.jpg" under the
    /// staged avatar base, as a run that had downloaded them would.
    /// </summary>
    public static void SeedAvatarCache()
    {
        if (string.IsNullOrEmpty(Globals.gameAvatarURL)) Globals.gameAvatarURL = StagedAvatarBase;
        ServerManager.LoadPictureIndex();
        for (int i = 0; i < portraits.Value.Length; i++)
        {
            string address = Globals.gameAvatarURL + "Photo0" + i + ".jpg";
            string name = PictureCache.FileNameOf(address);
            if (ServerManager.avatarsDictionary.ContainsKey(address) || !PictureCache.Write(name, PictureFiles.EncodePng(portraits.Value[i].Texture!))) continue;
            ServerManager.avatarsDictionary[address] = name;
        }
    }

    /// <summary>The editor over the menu with twelve avatars, the second chosen, frame and sound applied.</summary>
    public static void StageEditor(Zolt.MapType map, int view, int frame)
    {
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        Zolt.World.SetMapType(map);
        Globals.gameAvatars = Enumerable.Range(0, 12).Select(i => new VantorAvatar { IdAvatar = 100 + i, TxAvatar = "Photo0" + (i % 8) + ".jpg" }).ToList();
        Globals.playerAvatarId = 101;
        Globals.appliedInventory = frame + "/1/0";
        var popup = PopupManager.instance.OpenPopup(PopupNewEditAvatar.PopupName, true).GetComponent<PopupNewEditAvatar>()!;
        popup.StartRoutine(Dress(popup, view));
    }

    private static System.Collections.IEnumerator Dress(PopupNewEditAvatar popup, int view)
    {
        while (!popup.Built) yield return null;
        // The picture loader answers after the cells: the portraits go on once it has.
        for (int i = 0; i < 10; i++) yield return null;
        for (int i = 0; i < popup.avatarLoaders.Count; i++)
            if (popup.avatarLoaders[i].imageAvatar is { } image) image.Sprite = portraits.Value[i % portraits.Value.Length];
        if (popup.imageCurrentAvatar is { } current) current.Sprite = portraits.Value[1];
        popup.ShowView(view);
    }

    /// <summary>The picker over the editor, listing a folder of sample pictures with one chosen.</summary>
    public static void StagePicker(EngineHost host, Zolt.MapType map)
    {
        StageEditor(map, 1, 0);
        string folder = Path.Combine(host.Folders.PersistentDataPath, "Imagens");
        Directory.CreateDirectory(folder);
        string[] names = ["ferias-praia.png", "foto-perfil.jpg", "gato.png", "time-de-futebol.jpeg", "viagem-2025.png"];
        for (int i = 0; i < names.Length; i++)
            File.WriteAllBytes(Path.Combine(folder, names[i]), PictureFiles.EncodePng(portraits.Value[i].Texture!));
        File.WriteAllText(Path.Combine(folder, "anotacoes.txt"), "não é imagem");
        new DesktopPicturePicker(folder).GetImageFromGallery(_ => { }, PopupNewEditAvatar.PickTitle, PopupNewEditAvatar.PickType);
        if (PopupManager.popupStack.Peek().GetComponent<PicturePickerWindow>() is { } window) window.Choose(Path.Combine(folder, names[1]));
    }

    /// <summary>The address tab with a sample address and a prize waiting for it.</summary>
    public static void StageAddresses(Zolt.MapType map)
    {
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        Zolt.World.SetMapType(map);
        PanelMyEnderecosScript.confirmBtnCallback = () => { };
        var tab = PopupManager.instance.OpenPopup(PanelMyEnderecosScript.PanelName, true).GetComponent<PanelMyEnderecosScript>()!;
        tab.SetEndereco(new Usuario.UserEndereco
        {
            CEP = "01001000", Identificacao = "Casa", Logradouro = "Praça da Sé", Numero = "",
            Complemento = "apto 42", Referencia = "em frente à catedral", Bairro = "Sé", Cidade = "São Paulo", UF = "SP",
        });
        // The number is missing: the confirm press, once the tab is in, flashes it.
        tab.StartRoutine(PressLater(tab));
    }

    private static System.Collections.IEnumerator PressLater(PanelMyEnderecosScript tab)
    {
        for (int i = 0; i < 36; i++) yield return null;
        tab.onConfirmBtnPress();
    }
}
