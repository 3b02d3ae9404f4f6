// The design events of the match's action bar.
public partial class AnalyticsManager
{
    /// <summary>
    /// The values are handed to Send as they stand: renaming a constant leaves the reported event
    /// unchanged, while editing its text reports a different event.
    /// </summary>
    public const string ClickPlayersEvent = "clicou_no_botao_jogadores";
    public const string ClickProfileEvent = "clicou_no_perfil_do_usuario";
    public const string ClickOtherProfileEvent = "clicou_no_perfil_de_outro_usuario";

    public void ClickPlayers() => Send(ClickPlayersEvent);
    public void ClickPerfilUsuario() => Send(ClickProfileEvent);
    public void ClickPerfilOutroUsuario() => Send(ClickOtherProfileEvent);
}
