using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>The Roman look of the address tab: the fields' font, their ground and the empty-field flash.</summary>
public sealed class PopupUpPerfilStyle
{
    public FontStyle? fontAsset;
    public Color BackgroundColor;
    public Color HightlightColor;
}

/// <summary>
/// The address tab: the postal address prizes go to. A code of 8 digits fills city, state,
/// street and district from the postal-code services; a changed address is saved by the owner
/// when the tab hides, and the prize button confirms once the required fields are filled and
/// the address is saved. The owner loads and saves; the tab never calls the web API itself.
/// </summary>
public class PanelMyEnderecosScript : MyDebugableComponent
{
    public const string PanelName = "PanelMyEnderecos";
    public const float FlashSeconds = 3f;

    [TextKey]
    public static class Keys
    {
        public const string SaveFailedTitle = "Profile.Address.SaveFailed.Title";
        public const string SaveFailedText = "Profile.Address.SaveFailed.Text";
    }

    public InputField? CEPIF, NumeroIF, LogradouroIF, BairroIF, IdentificacaoIF, ComplementoIF, ReferenciaIF, CidadeIF, UFIF;
    public Button? CEPBtn, NumeroBtn, LogradouroBtn, BairroBtn, IdentificacaoBtn, ComplementoBtn, ReferenciaBtn, CidadeBtn, UFButton;
    public SceneObject? ConfirmarPremioBtnWrapper;
    public Button? ConfirmarPremioBtn;
    public PopupUpPerfilStyle? RomanStyle;

    /// <summary>The pending prize confirmation; null when none.</summary>
    public static Action? confirmBtnCallback { get => confirmSlot.Value; set => confirmSlot.Value = value; }
    private static readonly HostLocal<Action?> confirmSlot = new();

    public Color hightLightColor = new(1, 0, 0, 1);
    public Usuario.UserEndereco endereco = new();
    /// <summary>The record's JSON when it was last taken or saved.</summary>
    public string enderecoJson = "";
    public Action? onEnableCallback;
    /// <summary>The owner's save: the record, and what to do once the save has answered (true when it was saved).</summary>
    public Action<Action<bool>?, Usuario.UserEndereco>? onDisableCallback;
    public List<InputField> obrigatoryFields = new();
    public bool processing;

    private readonly List<PanelMyEnderecoCell> cells = new();
    private bool created;
    private bool saving;
    private bool lookingUp;

    /// <summary>A postal-code lookup is on its way.</summary>
    public bool LookingUp => lookingUp;
    /// <summary>A save is on its way.</summary>
    public bool Saving => saving;

    protected override void Awake()
    {
        SetEndereco(new Usuario.UserEndereco());
        Cell(CEPIF, CEPBtn, onCepUpdate);
        Cell(NumeroIF, NumeroBtn, onNumeroUpdate);
        Cell(LogradouroIF, LogradouroBtn, onLogradouroUpdate);
        Cell(BairroIF, BairroBtn, onBairroUpdate);
        Cell(IdentificacaoIF, IdentificacaoBtn, onIdentificacaoUpdate);
        Cell(ComplementoIF, ComplementoBtn, onComplementoUpdate);
        Cell(ReferenciaIF, ReferenciaBtn, onReferenciaUpdate);
        Cell(CidadeIF, CidadeBtn, onCidadeUpdate);
        Cell(UFIF, UFButton, onUFUpdate);
        UtilitiesService.ClearAndBindOnClick(ConfirmarPremioBtn, onConfirmBtnPress);
        if (World.IsInRomano) ApplyRomanStyle();
        obrigatoryFields = new[] { CEPIF, CidadeIF, UFIF, NumeroIF, LogradouroIF, BairroIF }.Where(f => f.Exists()).Select(f => f!).ToList();
        created = true;
    }

    private void Cell(InputField? field, Button? button, Action<string> handler)
    {
        if (field.Exists()) cells.Add(new PanelMyEnderecoCell(field, button, handler, this));
    }

    /// <summary>The owner's two hooks: what to run when the tab shows, and its save.</summary>
    public void SetCallbacks(Action? onEnable, Action<Action<bool>?, Usuario.UserEndereco>? onDisable)
    {
        onEnableCallback = onEnable;
        onDisableCallback = onDisable;
    }

    /// <summary>Takes the record (shared, not copied), keeps its JSON as the snapshot and shows its values.</summary>
    public void SetEndereco(Usuario.UserEndereco? record)
    {
        endereco = record ?? new Usuario.UserEndereco();
        enderecoJson = WebJson.Serialize(endereco);
        Write(CEPIF, endereco.CEP);
        Write(NumeroIF, endereco.Numero);
        Write(LogradouroIF, endereco.Logradouro);
        Write(BairroIF, endereco.Bairro);
        Write(IdentificacaoIF, endereco.Identificacao);
        Write(ComplementoIF, endereco.Complemento);
        Write(ReferenciaIF, endereco.Referencia);
        Write(CidadeIF, endereco.Cidade);
        Write(UFIF, endereco.UF);
    }

    private static void Write(InputField? field, string? value)
    {
        if (field.Exists()) field.SetTextWithoutNotify(value ?? "");
    }

    protected override void OnEnable()
    {
        onEnableCallback?.Invoke();
        if (ConfirmarPremioBtnWrapper.Exists()) ConfirmarPremioBtnWrapper.SetActive(confirmBtnCallback is not null);
    }

    protected override void OnDisable()
    {
        if (created) CheckChanges(null);
    }

    // ---------- Fields ----------

    public void onNumeroUpdate(string text) => endereco.Numero = text;
    public void onLogradouroUpdate(string text) => endereco.Logradouro = text;
    public void onBairroUpdate(string text) => endereco.Bairro = text;
    public void onReferenciaUpdate(string text) => endereco.Referencia = text;
    public void onComplementoUpdate(string text) => endereco.Complemento = text;
    public void onIdentificacaoUpdate(string text) => endereco.Identificacao = text;
    public void onCidadeUpdate(string text) => endereco.Cidade = text;
    public void onUFUpdate(string text) => endereco.UF = text;

    /// <summary>A code of 8 digits becomes the record's code and is looked up; any other text leaves the code as it was.</summary>
    public void onCepUpdate(string text)
    {
        if (!PostalCodes.IsCode(text)) return;
        endereco.CEP = text;
        _ = LookUp(text);
    }

    private async Task LookUp(string digits)
    {
        var rest = ServerManager.instance;
        bool indicator = rest.Exists() && PanelsService.Instance is not null;
        lookingUp = true;
        if (indicator) rest.ShowWaitingAnim("cep");
        try
        {
            var found = await PostalCodes.Lookup(digits);
            if (found is null || !this.Exists()) return;
            endereco.Cidade = found.GetCidade();
            Write(CidadeIF, endereco.Cidade);
            endereco.UF = found.GetUF();
            Write(UFIF, endereco.UF);
            endereco.Logradouro = found.GetLogradouro();
            Write(LogradouroIF, endereco.Logradouro);
            endereco.Bairro = found.GetBairro();
            Write(BairroIF, endereco.Bairro);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error("postal-code lookup: " + e.Message);
        }
        finally
        {
            lookingUp = false;
            if (indicator && rest.Exists()) rest.HideWaitingAnim("cep");
        }
    }

    // ---------- Saving and the prize ----------

    /// <summary>
    /// Saves a changed address through the owner; the snapshot moves only once the owner reports
    /// the save done, and only then does the end action run. An unchanged address runs it at once.
    /// A failed save warns, keeps the edits and leaves the next hide to save again.
    /// </summary>
    public void CheckChanges(Action? end)
    {
        string json = WebJson.Serialize(endereco);
        if (json == enderecoJson)
        {
            end?.Invoke();
            return;
        }
        if (onDisableCallback is null)
        {
            log("no owner to save the address");
            return;
        }
        // One save at a time; a change made meanwhile is saved at the next hide.
        if (saving) return;
        saving = true;
        onDisableCallback(saved =>
        {
            saving = false;
            if (!saved)
            {
                SaveFailed();
                return;
            }
            enderecoJson = json;
            end?.Invoke();
        }, endereco);
    }

    private static void SaveFailed()
    {
        PanelsService.Instance?.ShowWarning(LanguageManager.TextById(Keys.SaveFailedTitle) ?? "", LanguageManager.TextById(Keys.SaveFailedText) ?? "");
    }

    public void onConfirmBtnPress()
    {
        bool empty = false;
        foreach (var field in obrigatoryFields)
        {
            if (!string.IsNullOrWhiteSpace(field.Text)) continue;
            empty = true;
            Flash(field);
        }
        if (empty)
        {
            processing = true;
            return;
        }
        CheckChanges(() =>
        {
            var prize = confirmBtnCallback;
            confirmBtnCallback = null;
            prize?.Invoke();
            if (ConfirmarPremioBtnWrapper.Exists()) ConfirmarPremioBtnWrapper.SetActive(false);
        });
    }

    private void Flash(InputField field)
    {
        if (processing) return;
        var start = field.Colors.Disabled;
        field.Colors = field.Colors with { Disabled = hightLightColor };
        StartRoutine(DervinUtil.MyColorExtension.TransitionColor(hightLightColor, start, FlashSeconds,
            c => { if (field.Exists()) field.Colors = field.Colors with { Disabled = c }; },
            () => processing = false));
    }

    private void ApplyRomanStyle()
    {
        var style = RomanStyle;
        if (style is null) return;
        foreach (var field in new[] { CEPIF, IdentificacaoIF, NumeroIF, LogradouroIF, BairroIF, ComplementoIF, ReferenciaIF, UFIF, CidadeIF })
        {
            if (!field.Exists()) continue;
            var parent = field.Transform.Parent;
            if (parent?.SceneObject.GetComponent<Image>() is { } back) back.Color = style.BackgroundColor;
            if (style.fontAsset is { } font)
            {
                if (parent is { ChildCount: > 0 } && parent.GetChild(0).SceneObject.GetComponent<Text>() is { } label) label.FontStyle = font;
                if (field.TextComponent is { } own) own.FontStyle = font;
            }
        }
        if (ConfirmarPremioBtnWrapper.Exists() && ConfirmarPremioBtnWrapper.Transform.ChildCount > 0
            && ConfirmarPremioBtnWrapper.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } holder)
            holder.Color = style.BackgroundColor;
        if (ConfirmarPremioBtn.Exists())
        {
            if (ConfirmarPremioBtn.GetComponent<Image>() is { } face) face.Color = style.BackgroundColor.WithAlpha(0.5f);
            if (style.fontAsset is { } font && ConfirmarPremioBtn.Transform.ChildCount > 0
                && ConfirmarPremioBtn.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } caption) caption.FontStyle = font;
        }
        hightLightColor = style.HightlightColor;
    }
}

/// <summary>
/// The edit behaviour of one address field: locked until its button opens it, the text handed
/// on once when the edit ends, locked again a frame later.
/// </summary>
public sealed class PanelMyEnderecoCell : DebugablePrimitive
{
    public InputField iF;
    public Action<string> handler;
    public MyDebugableComponent routineHandler;
    public Component? anchorBetween;
    public bool hasFocus;

    public PanelMyEnderecoCell(InputField field, Button? button, Action<string> handler, MyDebugableComponent routineHandler)
    {
        iF = field;
        this.handler = handler;
        this.routineHandler = routineHandler;
        iF.Interactable = false;
        if (button.Exists()) button.OnClick.AddListener(Open);
        iF.OnSelectEvent.AddListener(_ => hasFocus = true);
        iF.OnEndEdit.AddListener(Leave);
        iF.OnSubmit.AddListener(Leave);
    }

    /// <summary>The field's button: the field opens for typing.</summary>
    public void Open()
    {
        iF.Interactable = true;
        iF.ActivateInputField();
    }

    private void Leave(string text)
    {
        if (!hasFocus) return;
        hasFocus = false;
        handler(text);
        if (routineHandler.Exists()) routineHandler.StartRoutine(LockNextFrame());
    }

    private System.Collections.IEnumerator LockNextFrame()
    {
        yield return null;
        if (iF.Exists()) iF.Interactable = false;
    }
}
