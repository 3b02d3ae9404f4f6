/*
 * Shows a player's profile and lets the local player edit and save the personal data. The opener
 * sets UserData before the popup's first frame; StartUp passes it to Configure, which fills the
 * left and right parts and then stores localUserJson as the state to compare with. The On handlers
 * keep the country, state, city and birthday fields consistent while the player types. Closing
 * goes through SaveProfile, which checks the birthday, compares against localUserJson and sends
 * changes through Send. Subclasses extend the popup by overriding the start, clean-up, right-part
 * and tab methods.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The profile popup: name, avatar and frame, level, clan, ranking, the friend buttons and the
/// personal data, which the player edits on the own profile and saves on close.
/// </summary>
public class PopupNewProfile : MyDebugableComponent
{
    public const string PopupName = "PopupNewProfile";
    /// <summary>
    /// Shared by display, check and save, and it has to agree with the slashes MaskBirthday writes.
    /// </summary>
    public const string BirthdayFormat = "dd/MM/yyyy";

    [TextKey]
    public static class Keys
    {
        public const string Category = "Profile.Profile.Main.Category";
        public const string Clan = "Profile.Profile.Main.Cla";
        public const string Ranking = "Profile.Profile.Main.Ranking";
        public const string SaveFailedTitle = "UniversalError.Title.1";
        public const string SaveFailedText = "UniversalError.Text.11";
    }

    /// <summary>The level category's key before its label.</summary>
    public const string ClassifyCategoryPrefix = "Profile.Profile.Main.ClassifyCategory.";

    /// <summary>The opener's hand-over, read once by the popup's first frame.</summary>
    public static Usuario.UserDetails? UserData { get => UserDataSlot.Value; set => UserDataSlot.Value = value; }
    private static readonly HostLocal<Usuario.UserDetails?> UserDataSlot = new();

    private Usuario.UserDetails? _userDetails;
    public Usuario.UserDetails? userDetails
    {
        get => _userDetails;
        set
        {
            _userDetails = value;
            // Read after the field is assigned, because isLocalUser looks at the new details.
            if (enderecosTabContainer.Exists()) enderecosTabContainer.SetActive(isLocalUser);
        }
    }

    /// <summary>
    /// False while there are no details, so an unconfigured popup is treated as another player's.
    /// </summary>
    public bool isLocalUser => userDetails?.User is { } u && u.IdVantorGames == Globals.playerIdVantorGames;

    /// <summary>
    /// The personal data as first shown, serialized; SaveProfile sends when the current fields no
    /// longer give the same text.
    /// </summary>
    public string localUserJson = "";
    public Image? currentTab;
    public Text? currentTextTab;
    /// <summary>
    /// Length of the birthday text last written to the field; a shorter text tells
    /// OnChangeInputFieldBirthday that something was deleted.
    /// </summary>
    public int lenghtDate;
    public UsuarioEstatisticas? responseInfo;
    public List<Partida>? responseMatches;
    public Usuario.UserData? responseAchieves;

    public SceneObject? tagYourTurn;
    public SceneObject? panelProfileMain, panelMyProfile, panelMyProfileAndInfo, panelInfo, panelHistoric, panelAchievements, PEndecos;
    public Image? tabMyProfile, tabInfo, tabHistoric, tabAchievements, tabEnderecos;
    public Text? textTabMyProfile, textTabInfo, textTabHistoric, textTabAchievements, textTabEnderecos;
    /// <summary>The addresses tab's button holder, shown only on the own profile.</summary>
    public SceneObject? enderecosTabContainer;
    public Text? textName, textLevel, textLevelProgress, textRank, textClan, textRanking, textMemberSince;
    public Image? imageAvatar, levelBar;
    public SceneObject? framePivot, vipMark;
    public Button? buttonEditAvatar, buttonAddFriend, buttonRemoveFriend, buttonReport;
    public InputField? inputBirthday, inputTeam, inputCity;
    public Dropdown? dropdownMaritalStatus, dropdownCountry, dropdownState;
    public SceneObject? editMarkBirthday, editMarkTeam, editMarkCity;
    public SceneObject? stateRow, cityRow;
    public Image? cityBackground;
    public Color colorCityOtherBrasil, colorCityOtherOther, colorCityOtherBrasilRoma, colorCityOtherOtherRoma;
    public Cities cityData = Cities.Load();

    /// <summary>The popup has configured itself from the hand-over.</summary>
    public bool Configured { get; private set; }
    /// <summary>Seconds the birthday field flashes after a save it blocked.</summary>
    public const float FlashSeconds = 2f;
    public Color birthdayFlashColor = new(1, 0.3f, 0.3f, 1);
    /// <summary>
    /// Seconds of flash left; zero or less means that no flash is running.
    /// </summary>
    private float flashLeft;
    /// <summary>
    /// The field's own colour, taken at the first flash and kept for the later ones.
    /// </summary>
    private Color? birthdayGround;
    private bool started;

    protected override void Awake()
    {
        SetTagYourTurn(false);
    }

    protected override void Start()
    {
        // Guards against a second run, which would subscribe to the avatar event twice.
        if (started) return;
        started = true;
        StartUp();
    }

    /// <summary>The first frame's step.</summary>
    protected virtual void StartUp()
    {
        // Names the tab that is open at first, so SelectTab knows which one to switch off and
        // ignores a click on it.
        currentTab = tabMyProfile;
        currentTextTab = textTabMyProfile;
        Show(panelMyProfileAndInfo);
        Show(panelProfileMain);
        Show(panelMyProfile);
        // Has to be matched by the removal in CleanUp; otherwise the event would keep calling a
        // popup that is gone. An override of either method needs to keep this pair.
        Globals.onPlayerAvatarUpdate += OnPlayerAvatarUpdate;
        // Without a hand-over the panels are shown but stay unfilled, and Configured stays false.
        if (UserData is not { } details) return;
        Configure(details, false);
        // Emptied after use, so that a popup opened later cannot show this player's details by
        // mistake.
        UserData = null;
    }

    protected override void OnDestroy() => CleanUp();

    /// <summary>The clean-up when the popup goes.</summary>
    protected virtual void CleanUp() => Globals.onPlayerAvatarUpdate -= OnPlayerAvatarUpdate;

    private void OnPlayerAvatarUpdate(Sprite? avatar)
    {
        // A null picture is ignored and the shown one stays.
        if (imageAvatar.Exists() && avatar is not null) imageAvatar.Sprite = avatar;
    }

    protected override void Update()
    {
        // Counts in unscaled time, so the flash ends even while game time is paused. The colour is
        // restored once, in the frame where the counter reaches zero.
        if (flashLeft <= 0) return;
        flashLeft -= Time.UnscaledDeltaTime;
        if (flashLeft <= 0 && inputBirthday.Exists() && birthdayGround is { } g && inputBirthday.GetComponent<Image>() is { } img) img.Color = g;
    }

    protected static void Show(SceneObject? o, bool on = true)
    {
        // A missing or destroyed object is passed over, so layouts that lack some of the parts can
        // share this code.
        if (o.Exists()) o.SetActive(on);
    }

    protected static void Show(Component? c, bool on = true)
    {
        if (c.Exists()) c.SceneObject.SetActive(on);
    }

    /// <summary>A language text; empty when the table lacks it.</summary>
    public static string Tx(string key) => LanguageManager.TextById(key) ?? "";

    protected static void SetText(Text? t, string value)
    {
        if (t.Exists()) t.Value = value;
    }

    public void SetTagYourTurn(bool enabled) => Show(tagYourTurn, enabled);

    /// <summary>
    /// The order matters: the details come first because isLocalUser depends on them, the state
    /// options are added before a state is selected, and the snapshot is taken last, from the
    /// filled fields.
    /// </summary>
    public void Configure(Usuario.UserDetails details, bool isYourTurn)
    {
        userDetails = details;
        if (dropdownState.Exists()) dropdownState.AddOptions(cityData.data.estados.Select(s => s.nome));
        UpdateMyProfileLeftPart();
        UpdateMyProfileRightPart();
        if (isYourTurn) SetTagYourTurn(true);
        // Taken from the fields and not from the details, so values that the form itself replaces,
        // such as state 0 sent as 1, do not look like an edit.
        if (isLocalUser) localUserJson = WebJson.Serialize(getProfileSavableData());
        Configured = true;
    }

    public void UpdateMyProfileLeftPart()
    {
        if (userDetails?.User is not { } user) return;
        SetText(textName, user.Apelido ?? "");
        if (imageAvatar.Exists())
        {
            var target = imageAvatar;
            // The image is captured and checked again on arrival, as the popup may be closed by
            // then; a null sprite keeps the old picture.
            ServerManager.instance.GetAvatarSprite(user.Avatar ?? "", s => { if (target.Exists() && s is not null) target.Sprite = s; });
        }
        if (framePivot.Exists()) ApplyFrameById(user.frameId);
        SetText(textLevel, (user.Nivel?.IdNivel ?? 0).ToString(CultureInfo.InvariantCulture));
        // Removes blanks from the level's label to form the key: a label "Top Player" would look
        // up the prefix followed by "TopPlayer".
        SetText(textRank, Tx(Keys.Category)
            + Tx(ClassifyCategoryPrefix + string.Concat((user.Nivel?.label ?? "").Where(c => !char.IsWhiteSpace(c)))));
        Show(vipMark, user.isVIP);
        // Compares Id with playerId, whereas isLocalUser compares IdVantorGames; the two tests use
        // different ids.
        Show(buttonEditAvatar, user.Id == Globals.playerId);
        SetText(textClan, Tx(Keys.Clan) + (userDetails.Cla?.Nome is { Length: > 0 } clan ? clan : "-"));
        SetText(textRanking, Tx(Keys.Ranking) + RankingText(userDetails.RankingPosition));
        if (isLocalUser)
        {
            Show(buttonAddFriend, false);
            Show(buttonRemoveFriend, false);
        }
        else
        {
            // Without a FriendsController the player counts as no friend, and the add button is
            // shown.
            bool friend = FriendsController.SINGLETON?.IsFriend(user.IdVantorGames) == true;
            Show(buttonAddFriend, !friend);
            Show(buttonRemoveFriend, friend);
        }
        Show(buttonReport, false);
        if (levelBar.Exists()) levelBar.FillAmount = Math.Clamp(Globals.GetNextLevelPercentage(user.Pontos), 0, 1);
        // A null progress leaves the text that was there.
        if (ProgressText(user.Pontos) is { } progress) SetText(textLevelProgress, progress);
    }

    /// <summary>
    /// Position 3 becomes "3º"; zero or a negative position means unranked and gives "-".
    /// </summary>
    public static string RankingText(long position) => position <= 0 ? "-" : position.ToString(CultureInfo.InvariantCulture) + "º";

    /// <summary>"points/next level's points"; at the top of the table, with no level above, the points alone.</summary>
    public static string? ProgressText(float points)
    {
        // Searches from the top for the first level whose NuXP the points reach, which needs the
        // list in ascending order. With levels at 0, 100 and 250, 120.5 points give "120/250" and
        // 300 points give "300". Points below the first level, or an empty list, give null.
        var levels = Globals.gameLevels;
        for (int i = levels.Count - 1; i >= 0; i--)
        {
            if (levels[i].NuXP > points) continue;
            string own = ((int)points).ToString(CultureInfo.InvariantCulture);
            return i + 1 < levels.Count ? own + "/" + levels[i + 1].NuXP.ToString(CultureInfo.InvariantCulture) : own;
        }
        return null;
    }

    public void ApplyFrameById(int id)
    {
        if (!framePivot.Exists()) return;
        // The children are copied to an array first, so destroying them cannot disturb the loop.
        foreach (var child in framePivot.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        if (InventoryManager.instance?.GetAvatarFrameById(id)?.frameTemplate is { } template && template.Exists())
            SceneObject.Instantiate(template, framePivot.Transform);
    }

    // Another player's details read as plain text: no field box, no outline, no chevron.
    private static void ReadOnly(Selectable s)
    {
        s.Interactable = false;
        s.UseColorTint = false;
        if (s.SceneObject.GetComponent<Image>() is { } box) box.Color = box.Color.WithAlpha(0);
        foreach (var part in new[] { "Outline", "Arrow" })
            if (s.Transform.Find(part)?.SceneObject is { } o) o.SetActive(false);
    }

    public virtual void UpdateMyProfileRightPart()
    {
        // Comes before the test for Perfil, so another player's fields are locked even when the
        // details hold no personal data.
        if (!isLocalUser)
        {
            Show(editMarkBirthday, false);
            Show(editMarkTeam, false);
            Show(editMarkCity, false);
            foreach (var s in new Selectable?[] { inputBirthday, inputTeam, inputCity, dropdownMaritalStatus, dropdownCountry, dropdownState })
                if (s.Exists()) ReadOnly(s);
        }
        if (userDetails?.Perfil is not { } perfil) return;
        // March 2021 reads "March 21" in English and "março 21" in any other language.
        var culture = CultureInfo.GetCultureInfo(LanguageManager.AtualLang == SystemLanguage.English ? "en-US" : "pt-BR");
        SetText(textMemberSince, perfil.DataCadastro.ToString("MMMM yy", culture));
        if (inputBirthday.Exists())
        {
            string birthday = perfil.DataNascimento?.ToString(BirthdayFormat, CultureInfo.InvariantCulture) ?? "";
            // The field is filled without its change event, so lenghtDate has to be set by hand to
            // match.
            inputBirthday.SetTextWithoutNotify(birthday);
            lenghtDate = birthday.Length;
        }
        if (dropdownMaritalStatus.Exists()) dropdownMaritalStatus.SetValueWithoutNotify((int)(perfil.EstadoCivil ?? 0));
        if (inputTeam.Exists()) inputTeam.SetTextWithoutNotify(perfil.Time ?? "");
        bool cityShown = false;
        // Country id 1 selects index 0 with no further rows, id 32 selects index 1 with the state
        // row, and other ids select index 2 with the city row. This code shows rows but does not
        // hide them, so it relies on both being hidden beforehand.
        if (perfil.Pais is { } pais)
        {
            if (pais.IdPais == 1) SetCountryIndex(0);
            else if (pais.IdPais == 32)
            {
                SetCountryIndex(1);
                Show(stateRow);
                if (perfil.Estado is null) SetStateIndex(0);
                else
                {
                    // The state's id is used as the dropdown index, so the order of the options
                    // has to follow the ids; index 0 means no state.
                    SetStateIndex(perfil.Estado.IdEstado);
                    Show(cityRow);
                    cityShown = true;
                }
            }
            else
            {
                SetCountryIndex(2);
                Show(cityRow);
                cityShown = true;
            }
        }
        else
        {
            SetCountryIndex(0);
            // A stored city without a country is treated as the third choice, so that the city can
            // be seen.
            if (!string.IsNullOrEmpty(perfil.CidadeOutra))
            {
                SetCountryIndex(2);
                Show(cityRow);
                cityShown = true;
            }
        }
        if (cityShown && inputCity.Exists()) inputCity.SetTextWithoutNotify(perfil.CidadeOutra ?? "");
    }

    private void SetCountryIndex(int i)
    {
        if (dropdownCountry.Exists()) dropdownCountry.SetValueWithoutNotify(i);
    }

    private void SetStateIndex(int i)
    {
        if (dropdownState.Exists()) dropdownState.SetValueWithoutNotify(i);
    }

    /// <summary>
    /// Turns the dropdown index back into an id for saving: 0 gives 1, 1 gives 32 and 2 gives 2. It
    /// has to change together with the mapping in UpdateMyProfileRightPart.
    /// </summary>
    public static int CountryId(int index) => index switch { 1 => 32, 2 => 2, _ => 1 };

    /// <summary>The birthday field holds nothing or a whole date.</summary>
    public bool BirthdayIsValid()
    {
        // "31/12/1990" passes, while "31/1" and "31/02/1990" do not; a missing field counts as
        // empty and passes.
        string text = inputBirthday.Exists() ? inputBirthday.Text : "";
        return text.Length == 0 || DateTime.TryParseExact(text, BirthdayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
    }

    public Usuario.UserChangePerfilData getProfileSavableData()
    {
        string birthday = inputBirthday.Exists() ? inputBirthday.Text : "";
        // Text that is empty or no whole date leaves the default date, 1 January of year 1, which
        // is why SaveProfile calls BirthdayIsValid first.
        DateTime.TryParseExact(birthday, BirthdayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date);
        int state = dropdownState.Exists() ? dropdownState.Value : 0;
        return new Usuario.UserChangePerfilData
        {
            DtNascimento = date,
            EstadoCivil = (UsuarioVantorPerfil.EnEstadoCivil)(dropdownMaritalStatus.Exists() ? dropdownMaritalStatus.Value : 0),
            IdPais = CountryId(dropdownCountry.Exists() ? dropdownCountry.Value : 0),
            IdEstado = state == 0 ? 1 : state,
            CidadeOutra = inputCity.Exists() ? inputCity.Text : "",
            Time = inputTeam.Exists() ? inputTeam.Text : "",
        };
    }

    /// <summary>The close button's save: only the own, changed profile is sent.</summary>
    public void SaveProfile()
    {
        if (userDetails?.User is null) return;
        if (!isLocalUser)
        {
            close();
            return;
        }
        // A half-typed birthday would overwrite the stored one with the default date.
        if (!BirthdayIsValid())
        {
            FlashBirthday();
            return;
        }
        // Built by the same method and serializer as localUserJson, so equal text means that no
        // field has changed and nothing is sent.
        var data = getProfileSavableData();
        if (WebJson.Serialize(data) == localUserJson)
        {
            close();
            return;
        }
        // The reply can come after the popup is destroyed, so the close action checks it first.
        var popup = this;
        Send(data, () => { if (popup.Exists()) popup.close(); });
    }

    // Sends the record; a null reply asks to retry with the same record, whatever became of the popup.
    private static void Send(Usuario.UserChangePerfilData data, Action closeProfile)
    {
        ServerManager.instance.SetUserProfileInfo(data, reply =>
        {
            // Any reply that is not null counts as saved; its content is not read.
            if (reply is not null)
            {
                closeProfile();
                return;
            }
            var message = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
            message?.Configure(Tx(Keys.SaveFailedTitle), Tx(Keys.SaveFailedText),
                () =>
                {
                    PopupManager.instance.ClosePopup(true);
                    closeProfile();
                    Send(data, () => { });
                },
                () =>
                {
                    PopupManager.instance.ClosePopup(true);
                    closeProfile();
                }, false, true);
        });
    }

    private void FlashBirthday()
    {
        if (!inputBirthday.Exists() || inputBirthday.GetComponent<Image>() is not { } img) return;
        // Stored once: a second failed save during a flash would otherwise take the flash colour
        // for the field's own and leave it there.
        birthdayGround ??= img.Color;
        img.Color = birthdayFlashColor;
        flashLeft = FlashSeconds;
    }

    /// <summary>The birthday field shows its flash.</summary>
    public bool BirthdayFlashing => flashLeft > 0;

    /// <summary>The window layer the popup was opened on: the popup layer, or the one above an open menu.</summary>
    public Models.WindowType Layer = Models.WindowType.Popup;

    public void close() => PanelsService.Instance?.CloseUI(Layer, true);

    public void DisableAllPanels()
    {
        foreach (var p in new[] { panelProfileMain, panelMyProfile, panelMyProfileAndInfo, panelInfo, panelHistoric, panelAchievements, PEndecos })
            Show(p, false);
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        // SaveProfile also does the closing: at once when nothing has changed, otherwise after the
        // reply, and not while the birthday is invalid.
        SaveProfile();
    }

    public void OnClickTagYourTurn()
    {
        Quarnel.Audio.PlayClick();
        close();
    }

    public void OnClickEditAvatar()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.OpenPopup(PopupNewEditAvatar.PopupName, true);
    }

    public void OnClickAddFriend()
    {
        Quarnel.Audio.PlayClick();
        // Switched off before the request, so a second tap cannot send it again from this popup.
        if (buttonAddFriend.Exists()) buttonAddFriend.Interactable = false;
        FriendsController.SINGLETON?.AddRequest(ShownName().ToUpperInvariant());
    }

    public void OnClickRemoveFriend()
    {
        Quarnel.Audio.PlayClick();
        if (buttonRemoveFriend.Exists()) buttonRemoveFriend.Interactable = false;
        FriendsController.SINGLETON?.RemoveRequest(ShownName().ToUpperInvariant());
    }

    /// <summary>
    /// The friend requests use the name as displayed, and the details' name when there is no text
    /// field.
    /// </summary>
    private string ShownName() => textName.Exists() ? textName.Value : userDetails?.User?.Apelido ?? "";

    public void OnClickEditClan() => Quarnel.Audio.PlayClick();

    public void OnClickTabMyProfile()
    {
        // SelectTab hides all panels, so the ones belonging to the tab are shown after it.
        if (!SelectTab(tabMyProfile, textTabMyProfile)) return;
        Show(panelMyProfileAndInfo);
        Show(panelProfileMain);
        Show(panelMyProfile);
    }

    /// <summary>
    /// Does nothing here; a subclass with such a tab overrides it, as it can the history tab below.
    /// </summary>
    public virtual void OnClickTabInfo() { }

    public virtual void OnClickTabHistoric() { }

    public virtual void OnClickTabAchievements()
    {
        if (!SelectTab(tabAchievements, textTabAchievements)) return;
        Show(panelAchievements);
    }

    /// <summary>Makes a tab current; false, and nothing done, when it already is.</summary>
    protected bool SelectTab(Image? tab, Text? caption)
    {
        // A null tab does not count as the current one, so it goes through the whole switch below.
        if (tab is not null && ReferenceEquals(tab, currentTab)) return false;
        Quarnel.Audio.PlayClick();
        bool roma = World.IsInRomano;
        // Falls back to the default colours when no project properties are loaded.
        var p = VantorProject.Properties ?? new VantorPropertiesData();
        // The old tab is dimmed while currentTab still points to it; the two fields take the new
        // tab at the end.
        if (currentTab.Exists()) currentTab.Color = roma ? p.COLOR_TAB_OFF_ROMA : p.COLOR_TAB_OFF;
        if (currentTextTab.Exists()) currentTextTab.Color = roma ? p.COLOR_TEXT_OFF_ROMA : p.COLOR_TEXT_OFF;
        DisableAllPanels();
        if (tab.Exists()) tab.Color = roma ? p.COLOR_TAB_ON_ROMA : p.COLOR_TAB_ON;
        if (caption.Exists()) caption.Color = roma ? p.COLOR_TEXT_ON_ROMA : p.COLOR_TEXT_ON;
        currentTab = tab;
        currentTextTab = caption;
        return true;
    }

    public void OnChangeDropdownCountry(int index)
    {
        // Clears the state and city of the former country, so they are not saved with the new one.
        // Both are set without events, which is why the rows are switched by hand below.
        SetStateIndex(0);
        if (inputCity.Exists()) inputCity.SetTextWithoutNotify("");
        var map = World.MapType;
        switch (index)
        {
            case 1:
                Show(stateRow);
                Show(cityRow, false);
                // The city row is still hidden here; it gets its colour now and appears once a
                // state is chosen.
                CityColour(map, colorCityOtherBrasil, colorCityOtherBrasilRoma);
                break;
            case 0:
                Show(stateRow, false);
                Show(cityRow, false);
                break;
            case 2:
                Show(stateRow, false);
                Show(cityRow);
                CityColour(map, colorCityOtherOther, colorCityOtherOtherRoma);
                break;
        }
    }

    private void CityColour(MapType map, Color classic, Color roma)
    {
        if (!cityBackground.Exists()) return;
        // Map types other than these three leave the colour as it is.
        if (map is MapType.CLASSIC or MapType.NONE) cityBackground.Color = classic;
        else if (map == MapType.ROMA) cityBackground.Color = roma;
    }

    public void OnChangeDropdownState(int index)
    {
        // Index 0 means no state, so there is no city to ask for; any other state starts with an
        // empty city.
        if (index == 0)
        {
            Show(cityRow, false);
            return;
        }
        if (inputCity.Exists()) inputCity.SetTextWithoutNotify("");
        Show(cityRow);
    }

    public void OnChangeInputFieldBirthday(string text)
    {
        if (!inputBirthday.Exists()) return;
        bool back = Host.Input.GetKey(KeyCode.Backspace);
        // Length 2 or 5 after a deletion means that a slash has just gone, so the digit before it
        // goes too: "12/" loses its slash, arrives as "12" and becomes "1". Without this step the
        // mask would put the slash back and the player could not delete past it.
        if ((back || text.Length < lenghtDate) && (text.Length == 2 || text.Length == 5))
        {
            string cut = text[..^1];
            lenghtDate = cut.Length;
            inputBirthday.SetTextWithoutNotify(cut);
            return;
        }
        var (masked, caretShift) = MaskBirthday(text);
        lenghtDate = masked.Length;
        inputBirthday.SetTextWithoutNotify(masked);
        // The mask counts slashes that were already there: typing 3 after "12/" gives "12/3" with
        // a shift of 1, and the clamp holds the caret at 4, the end of the text.
        inputBirthday.CaretPosition = Math.Clamp(inputBirthday.CaretPosition + caretShift, 0, masked.Length);
    }

    /// <summary>Digits only, a "/" after the second and the fourth; the caret's net move.</summary>
    public static (string Text, int CaretShift) MaskBirthday(string text)
    {
        // Old slashes are dropped and set anew, so "1205" and "12/05" both become "12/05/" with a
        // shift of 2.
        var digits = text.Replace("/", "", StringComparison.Ordinal);
        var sb = new System.Text.StringBuilder();
        int shift = 0;
        for (int i = 0; i < digits.Length; i++)
        {
            char c = digits[i];
            if (c is < '0' or > '9')
            {
                // A character that is dropped pulls the caret back by one.
                shift--;
                continue;
            }
            sb.Append(c);
            if (i + 1 is 2 or 4)
            {
                sb.Append('/');
                shift++;
            }
        }
        return (sb.ToString(), shift);
    }
}
