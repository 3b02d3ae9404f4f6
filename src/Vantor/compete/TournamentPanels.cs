/*
 * Holds the tournament screens' widget references and the code that fills the reward lists and
 * switches their tabs. When a reward list is enabled, it picks a tournament, sorts its rewards,
 * copies a model cell for each reward of its own VIP flag and waits for each copy to load its
 * pictures. Two flags on the list keep it from being filled twice. The tab class only swaps which
 * of two objects is active, along with the tab pictures. The other panels are mostly references
 * for outside code to read, with small helpers that skip a widget that is missing.
 */
using System.Collections;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>The performance panel: the player's counts, the play and withdraw buttons.</summary>
public class TorneioDesempenhoData : MyDebugableComponent
{
    public Text? performanceTitle;
    public Text? playerPosicao;
    public Text? playedMatchs;
    public Text? remainingMatchs;
    public Text? victories;
    public Text? defeats;
    public Button? regulamentosBtn;
    public Button? playRankedButton;
    public Button? abandonarTorneioButton;
    public Text? playRankedBanText;
    public SceneObject? playRankedBanPanel;
    public SceneObject? playRankedButtonText1;
    public SceneObject? playRankedButtonText2;
    public Text? comecaEmTexto;

    public Text? PerformanceTitle => performanceTitle;
    public Text? PlayedMatchs => playedMatchs;
    public Text? RemainingMatchs => remainingMatchs;
    public Text? Victories => victories;
    public Text? Defeats => defeats;
    public Button? RegulamentosBtn => regulamentosBtn;
    public Button? PlayRankedButton => playRankedButton;
    public Button? AbandonarTorneioButton => abandonarTorneioButton;
    public Text? PlayRankedBanText => playRankedBanText;
    public SceneObject? PlayRankedBanPanel => playRankedBanPanel;
    public SceneObject? PlayRankedButtonText1 => playRankedButtonText1;
    public SceneObject? PlayRankedButtonText2 => playRankedButtonText2;
    public Text? ComecaEmTexto => comecaEmTexto;

    public void SetPlayerPosicaoTxt(string text)
    {
        if (playerPosicao.Exists()) playerPosicao.Value = text;
    }

    public void ActivatePlayRankedButton()
    {
        if (playRankedButton.Exists()) playRankedButton.Interactable = true;
    }

    public void DeactivatePlayRankedButton()
    {
        if (playRankedButton.Exists()) playRankedButton.Interactable = false;
    }
}

/// <summary>The plans panel: pay with energy or buy the tournament product.</summary>
public class TorneioPlanosData : MyDebugableComponent
{
    public Button? subscribeByEnergyBtn;
    public Button? subscribeByCompraBtn;
    public Text? subscriptionByEnergyPriceTxt;
    public Text? subByEnergyDescriptionTxt;
    public Text? subcriptionByCompraPriceTxt;

    public Button? SubscribeByEnergyBtn => subscribeByEnergyBtn;
    public Button? SubscribeByCompraBtn => subscribeByCompraBtn;
    public Text? SubscriptionByEnergyPriceTxt => subscriptionByEnergyPriceTxt;
    public Text? SubscriptionByEnergyPriceDescriptionTxt => subByEnergyDescriptionTxt;
    public Text? SubcriptionByCompraPriceTxt => subcriptionByCompraPriceTxt;

    /// <summary>The purchase plan's card: two levels above its button.</summary>
    public SceneObject? CompraCard => subscribeByCompraBtn.Exists() ? subscribeByCompraBtn.Transform.Parent?.Parent?.SceneObject : null;
}

/// <summary>The rules panel, with or without the accept toggle and the sign-up button.</summary>
public class TorneioRegulamentosData : MyDebugableComponent
{
    public Button? inscreverBtn;
    public Button? voltarBtn;
    public Toggle? toggle;
    public SceneObject? ToggleSO;
    public SceneObject? inscreverBtnSO;

    public Button? InscreverBtn => inscreverBtn;
    public Button? VoltarBtn => voltarBtn;
    public Toggle? Toggle => toggle;
    public SceneObject? InscreverBtnSO => inscreverBtnSO;

    /// <summary>
    /// The panel closes itself through its back button, so a caller only has to activate it and
    /// choose one of the two modes below.
    /// </summary>
    protected override void Awake() => UtilitiesService.ClearAndBindOnClick(voltarBtn, hide);

    /// <summary>
    /// Resets the form on each call: the toggle goes back to off and the sign-up button can't be
    /// pressed, even if an earlier visit left them otherwise. This class doesn't enable the button
    /// again, so that step belongs to whoever listens to the toggle.
    /// </summary>
    public void SetRegulamentosWithInscription()
    {
        if (ToggleSO.Exists()) ToggleSO.SetActive(true);
        if (inscreverBtnSO.Exists()) inscreverBtnSO.SetActive(true);
        if (inscreverBtn.Exists()) inscreverBtn.Interactable = false;
        if (toggle.Exists()) toggle.IsOn = false;
    }

    /// <summary>
    /// Only hides the two objects and leaves the toggle's value and the button's state as they are;
    /// SetRegulamentosWithInscription resets both before they are shown again.
    /// </summary>
    public void SetRegulamentosWithoutInscription()
    {
        if (ToggleSO.Exists()) ToggleSO.SetActive(false);
        if (inscreverBtnSO.Exists()) inscreverBtnSO.SetActive(false);
    }

    public void hide() => SceneObject.SetActive(false);
}

/// <summary>The rewards panel: the title, take part, the rules and back.</summary>
public class TorneioRecompensasData : MyDebugableComponent
{
    public Text? subscriptionTitle;
    public Button? btnParticipar;
    public Button? btnRegulamentos;
    public Button? btnVoltar;

    public Text? SubscriptionTitle => subscriptionTitle;
    public Button? BtnParticipar => btnParticipar;
    public Button? BtnRegulamentos => btnRegulamentos;
    public Button? BtnVoltar => btnVoltar;
}

/// <summary>One reward cell: the badge, the prize picture and its text.</summary>
public class UITorneioRecompensaCell : MyDebugableComponent
{
    public RawImage? PosicaoBackground;
    public RawImage? RecompensaImage;
    public Image? NewRecompensaImage;
    public Text? RecompensasTxt;
    public bool fixPositionPending;

    /// <summary>
    /// Runs as a routine: the text is set at once, then the prize picture and the badge load one
    /// after the other. The caller resumes only when both are done. A null description becomes
    /// empty text.
    /// </summary>
    public IEnumerator Configure(TournamentReward reward)
    {
        fixPositionPending = true;
        if (RecompensasTxt.Exists()) RecompensasTxt.Value = reward.Description ?? "";
        yield return setImage(RecompensaImage, reward.RewardPath, RawImageAnchor.CENTER, NewRecompensaImage);
        // The badge passes no Image, so it stays on its RawImage, while the prize is also copied
        // to NewRecompensaImage as a sprite.
        yield return setImage(PosicaoBackground, reward.BadgePath, RawImageAnchor.CENTER_LEFT, null);
    }

    /// <summary>
    /// Loads the texture for a key into the raw image, then mirrors it to the optional Image. A
    /// null or empty key ends the routine early and leaves both pictures as they were.
    /// </summary>
    public IEnumerator setImage(RawImage? rawImage, string? key, RawImageAnchor anchor, Image? image)
    {
        if (string.IsNullOrEmpty(key)) yield break;
        yield return TorneioSpriteUtil.GetTexture(key, texture =>
        {
            if (rawImage.Exists()) rawImage.ApplyProportionalTexture(texture, anchor);
        });
        // Must come after the wait, because setImageUI takes its texture from the raw image, which
        // the callback above has to fill first.
        if (image.Exists()) setImageUI(rawImage, image);
    }

    public void setImageUI(RawImage? rawImage, Image image)
    {
        // Without a raw image or a texture on it there is nothing to copy, so the Image keeps its
        // present sprite.
        if (!rawImage.Exists() || rawImage.Texture is not { } texture) return;
        // The rectangle covers the whole texture: one of 256 by 128 gives a rect from 0, 0 with
        // size 256 by 128.
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), name: texture.Name);
        image.PreserveAspect = true;
    }
}

/// <summary>One reward list: the rewards of one flag of the current tournament, as cells, filled once.</summary>
public class UITorneioRecompensas : MyDebugableComponent
{
    public const string WaitingName = "Load torneio sprites";

    /// <summary>
    /// Selects which rewards this list shows: only those whose Vip flag equals this value get a
    /// cell.
    /// </summary>
    public bool isVip;
    public SceneObject? BaseCell;
    public List<UITorneioRecompensaCell> cells = new();
    /// <summary>
    /// Marks that Init has run, whereas alreadyLoaded marks that filling has begun. If Init finds
    /// no tournament, only this one is set, so a direct call to setTorneio can still fill the list.
    /// </summary>
    public bool initted;
    public bool alreadyLoaded;

    protected override void OnEnable()
    {
        if (!initted) StartRoutine(Init());
    }

    public IEnumerator Init()
    {
        if (initted) yield break;
        initted = true;
        cells = new List<UITorneioRecompensaCell>();
        // The active tournament wins; the next one is used only when none is active.
        var summary = ChooseModeController.Ativo ?? ChooseModeController.Proximo;
        if (summary is null) yield break;
        yield return setTorneio(summary);
    }

    public IEnumerator setTorneio(TornamentSummary summary)
    {
        // Null or empty rewards leave before alreadyLoaded is set, so a later call with rewards
        // still works.
        if (summary.Rewards is not { Count: > 0 } rewards) yield break;
        yield return setTorneio(rewards);
    }

    public IEnumerator setTorneio(List<TournamentReward> rewards)
    {
        if (alreadyLoaded)
        {
            debug("already loaded reward, ignoring", false);
            yield break;
        }
        // Set before the first yield, so a second call made while pictures are still loading is
        // turned away instead of adding each cell twice.
        alreadyLoaded = true;
        var waiting = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(WaitingName);
        // The finally block closes the waiting process even if loading a cell throws.
        try
        {
            TorneioSpriteUtil.Load();
            // Sorts the caller's list in place, so anyone holding the same list sees the new
            // order.
            rewards.Sort(CompareRewards);
            // Walks a copy because the loop yields between cells. Another reward list may sort the
            // same rewards meanwhile, and changing a List during its own enumeration throws.
            foreach (var reward in rewards.ToList())
            {
                // The model cell is tested on each pass, since it may be destroyed while an
                // earlier cell waits for its pictures.
                if (reward is null || reward.Vip != isVip || !BaseCell.Exists()) continue;
                var copy = SceneObject.Instantiate(BaseCell, BaseCell.Transform.Parent);
                copy.SetActive(true);
                // Placing each copy last under the shared parent keeps the cells in sorted order.
                copy.Transform.SetAsLastSibling();
                if (copy.GetComponent<UITorneioRecompensaCell>() is not { } cell) continue;
                yield return cell.Configure(reward);
                // A cell joins the list only once its pictures have finished, so during loading
                // cells holds just the completed ones.
                cells.Add(cell);
            }
            TorneioSpriteUtil.SaveToFile();
            // The model is hidden only after the loop, as it serves as the source for the copies
            // until then.
            if (BaseCell.Exists()) BaseCell.SetActive(false);
        }
        finally
        {
            waiting?.Finish();
        }
    }

    /// <summary>General rows first, then by start; a row without a start after one with.</summary>
    public static int CompareRewards(TournamentReward? a, TournamentReward? b)
    {
        // Also covers two nulls; a single null sorts to the end.
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return 1;
        if (b is null) return -1;
        // The flag outranks the start. General 4, VIP 1, general without a start and general 1
        // sort to general 1, general 4, general without a start, VIP 1.
        if (a.Vip != b.Vip) return a.Vip ? 1 : -1;
        if (a.RangeStart is null && b.RangeStart is null) return 0;
        if (b.RangeStart is null) return -1;
        if (a.RangeStart is null) return 1;
        return a.RangeStart.Value.CompareTo(b.RangeStart.Value);
    }
}

/// <summary>The VIP and general tabs over two reward lists.</summary>
public class UITorneioClassicoRecompensas : MyDebugableComponent
{
    private bool _showingVip;
    public Button? vipBtn, geralBtn;
    public SceneObject? vipSO, geralSO;
    public SceneObject? vipSelectedImg, vipUnselectedImg, geralSelectedImg, geralUnselectedImg;

    /// <summary>
    /// The setter changes only the four tab pictures: true shows VIP selected and general
    /// unselected, false the reverse. The lists themselves are switched by the click handlers.
    /// </summary>
    public bool showingVip
    {
        get => _showingVip;
        set
        {
            _showingVip = value;
            if (vipSelectedImg.Exists()) vipSelectedImg.SetActive(value);
            if (geralUnselectedImg.Exists()) geralUnselectedImg.SetActive(value);
            if (vipUnselectedImg.Exists()) vipUnselectedImg.SetActive(!value);
            if (geralSelectedImg.Exists()) geralSelectedImg.SetActive(!value);
        }
    }

    protected override void Awake()
    {
        // Takes the starting tab from whether the VIP object is active in the scene, so the
        // pictures match the list already on view.
        showingVip = vipSO.Exists() && vipSO.ActiveSelf;
        if (vipBtn.Exists()) vipBtn.OnClick.AddListener(onClickVip);
        if (geralBtn.Exists()) geralBtn.OnClick.AddListener(onClickGeral);
    }

    public void onClickVip()
    {
        // Pressing the tab already shown does nothing, not even the click sound.
        if (showingVip) return;
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        showingVip = true;
        if (geralSO.Exists()) geralSO.SetActive(false);
        if (vipSO.Exists()) vipSO.SetActive(true);
    }

    public void onClickGeral()
    {
        if (!showingVip) return;
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        showingVip = false;
        if (geralSO.Exists()) geralSO.SetActive(true);
        if (vipSO.Exists()) vipSO.SetActive(false);
    }
}

/// <summary>
/// The panels of one map style in the main menu: the tournament panel with its rewards, plans,
/// rules, performance and ranking screens, and the captions of the phase.
/// </summary>
public class TournamentManagerData : MyDebugableComponent
{
    public SceneObject? panel;
    public Button? backButton;
    public RawImage? background;
    public Text? trackText;
    public Text? trackTimer;
    public SceneObject? timerSO;
    public Text? torneioTipo;
    public TorneioRecompensasData? rewards;
    public TorneioPlanosData? plans;
    public TorneioRegulamentosData? rulesData;
    public TorneioRegulamentosData? regulamentosData;
    public TorneioDesempenhoData? performance;
    public TorneioRankingData? ranking;
    public Button? rankingSwitchButton;
    /// <summary>
    /// Starts empty rather than null, so code that loops over it needs no null check.
    /// </summary>
    public List<UITorneioRecompensas> rewardLists = new();
}
