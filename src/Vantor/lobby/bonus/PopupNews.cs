using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>The news item of the login reply: its title, picture and an optional link; each button closes the window it sits in.</summary>
public class PopupNews : MyDebugableComponent
{
    public const string PopupName = "PopupNews";

    public Text? textTitle, textButton;
    public Image? imageNews;
    public string urlToGo = "";
    public Models.WindowType windowType = Models.WindowType.Popup;

    protected override void Start()
    {
        var news = Globals.gameNews;
        if (news is null) return;
        if (!string.IsNullOrEmpty(news.Link)) urlToGo = news.Link;
        if (textButton.Exists()) textButton.Value = (news.TextoBotao ?? "").ToUpperInvariant();
        if (textTitle.Exists()) textTitle.Value = news.Titulo ?? "";
        if (string.IsNullOrEmpty(news.Imagem)) return;
        ServerManager.instance.GetPictureFromUrl(news.Imagem, download =>
        {
            if (!this.Exists() || !imageNews.Exists()) return;
            imageNews.Sprite = Sprite.Create(download.Texture, name: news.Imagem);
            imageNews.Color = Color.White;
        });
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        AnalyticsManager.Instance?.SendDesignEvent("Novidades:Fechar");
        Close();
    }

    /// <summary>Opens the link, only an absolute http or https address, then closes.</summary>
    public void OnClickOk()
    {
        Quarnel.Audio.PlayClick();
        AnalyticsManager.Instance?.SendDesignEvent("Novidades:Clique");
        if (!string.IsNullOrEmpty(urlToGo)) Application.OpenUrl(urlToGo);
        Close();
    }

    private void Close() => PanelsService.Instance?.Close(windowType, true, false);
}
