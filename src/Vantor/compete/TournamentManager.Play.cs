/*
 * Turns clicks in the tournament panel into server requests and keeps the play buttons in step
 * with the calendar in tournamentResponse. Sign-up is a chain: selectPlan stores the plan,
 * subscribeTournament sends a trial request, and its success leads through
 * trueTournamentSubscription, with a store purchase for the Compra plan, to Send. A completed
 * sign-up or withdrawal ends in forceUpdateResponse, which fetches the calendar anew. For matches,
 * onSetup is hooked to the home panel, and playMatchButton reaches joinGameAction directly or
 * through a reward video. The prize check starts from the ranking reply and ends in an address
 * confirmation.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Quarnel;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

// Sign-up, withdrawal and tournament matches; the prize row and its confirmation.
public partial class TournamentManager
{
    [TextKey]
    public static class PlayKeys
    {
        public const string NoCoinsTitle = "Tournament.Plans.Warning.2.Title";
        public const string NoCoins1 = "Tournament.Plans.Warning.2.Description.1";
        public const string NoCoins2 = "Tournament.Plans.Warning.2.Description.2";
        public const string NoCoins3 = "Tournament.Plans.Warning.2.Description.3";
        public const string EnergyCard1 = "Tournament.Plans.Card.Text.2.1";
        public const string EnergyCard2 = "Tournament.Plans.Card.Text.2.2";
        /// <summary>
        /// Besides being a text id, this value is compared with the untranslated Mensagem of a
        /// sign-up reply in subscribeTournament.
        /// </summary>
        public const string AlreadySignedUp = "Tournament.Api.Subscription.Message.2";
        public const string LeaveTitle = "Tournament.Api.Unsubscription.Button.Alert.Title";
        public const string LeaveText = "Tournament.Api.Unsubscription.Button.Alert.Text";
        public const string MatchesEndedTitle = "Tournament.Play.MatchsEnded.Title";
        public const string MatchesEndedText = "Tournament.Play.MatchsEnded.Description";
        public const string BuyFailureTitle = "Store.Buy.Failure.Title";
        public const string BuyFailureText = "Store.Buy.Failure.Description";
        public const string WarningTitle = "Warning.Title.1";
        public const string CommonError = "Tournament.Api.Error";
    }

    public const string PrizeTitle = "GANHOU PREMIO";
    public const string PrizeMessage = "Parabens! Voce se qualificou para receber premio. Clique em confirmar para ser encaminhado a tela de endereços para confirmar endereço de entrega.";

    /// <summary>
    /// The plan of the last selectPlan call, read by both sign-up requests. Until a plan is picked
    /// it is Energias.
    /// </summary>
    public ESubcriptionType subscriptionType = ESubcriptionType.Energias;
    /// <summary>
    /// Chooses which of the two play captions shows. For a running tournament the player has
    /// joined, bindEvent overwrites it from the plan stored in the calendar.
    /// </summary>
    public bool byAdsMode;
    /// <summary>
    /// Turns true with the first hook in bindEvent. Before that FollowHomePanel does nothing, and
    /// OnDestroy has no hook to remove.
    /// </summary>
    public bool binded;

    // ---- Button bindings ----

    private void bindButtons()
    {
        // Runs from onDataSet when the type update picks a panel set, so the sets of both maps get
        // the same handlers. Each part is tested on its own, and a missing one does not keep the
        // others from being bound.
        if (!data.Exists()) return;
        if (data.plans is { } plans && plans.Exists())
        {
            UtilitiesService.ClearAndBindOnClick(plans.subscribeByEnergyBtn, onClickSubscribeWithEnergia);
            UtilitiesService.ClearAndBindOnClick(plans.subscribeByCompraBtn, onClickSubscribeWithCompra);
        }
        // Both rules components get the same two handlers. The toggle hands its new value to
        // onSubscribeToggleChange, which locks or unlocks the sign-up buttons.
        foreach (var rules in new[] { data.rulesData, data.regulamentosData })
        {
            if (!rules.Exists()) continue;
            UtilitiesService.ClearAndBindOnClick(rules.inscreverBtn, subscribeTournament);
            UtilitiesService.ClearAndBindOnClick(rules.toggle, onSubscribeToggleChange);
        }
        if (data.performance is { } p && p.Exists())
        {
            UtilitiesService.ClearAndBindOnClick(p.playRankedButton, playMatchButton);
            UtilitiesService.ClearAndBindOnClick(p.abandonarTorneioButton, UnsubscribeTournamentButton);
            UtilitiesService.ClearAndBindOnClick(p.regulamentosBtn, ShowRulesSwitch);
        }
        if (data.rewards is { } r && r.Exists())
        {
            UtilitiesService.ClearAndBindOnClick(r.btnRegulamentos, onBtnRegulamentosPress);
            UtilitiesService.ClearAndBindOnClick(r.btnParticipar, onBtnParticiparPress);
            if (r.btnVoltar.Exists()) r.btnVoltar.SceneObject.SetActive(false);
        }
        UtilitiesService.ClearAndBindOnClick(data.backButton, ShowPanelSwitch);
        UtilitiesService.ClearAndBindOnClick(data.rankingSwitchButton, SwitchRankingModeButton);
    }

    public void onBtnRegulamentosPress() => ShowRulesSwitch();
    public void onBtnParticiparPress() => enterTournamentButton();

    /// <summary>
    /// Swaps the rewards screen for the plan screen. ShowPanelSwitch undoes the swap when it closes
    /// the panel of a running tournament the player has not joined.
    /// </summary>
    public void enterTournamentButton()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (!data.Exists()) return;
        if (data.rewards.Exists()) data.rewards.SceneObject.SetActive(false);
        if (data.plans.Exists()) data.plans.SceneObject.SetActive(true);
    }

    public void onClickSubscribeWithEnergia() => selectPlan(ESubcriptionType.Energias);
    public void onClickSubscribeWithCompra() => selectPlan(ESubcriptionType.Compra);
    public void onClickSubscribeWithAnuncio() => selectPlan(ESubcriptionType.Anuncios);

    /// <summary>
    /// Stores the plan and toggles the rules screen, whose sign-up button calls
    /// subscribeTournament; nothing is sent to the server here. The plan is kept even when the
    /// energy falls short.
    /// </summary>
    public void selectPlan(ESubcriptionType plan)
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        subscriptionType = plan;
        switch (plan)
        {
            case ESubcriptionType.Energias:
                if (tournamentResponse?.InscricaoAtivo is not { } open) return;
                decimal coins = Globals.playerCoins;
                // A balance equal to the cost is enough: with a cost of 50, 50 coins go on to the
                // rules, while 49 lead to the warning, which names both numbers and offers the
                // energy store.
                if (coins >= open.Energias)
                {
                    ShowRulesSwitchWithSubscribe();
                    return;
                }
                string message = T(PlayKeys.NoCoins1) + "<color=#BC7621>" + open.Energias.ToString(CultureInfo.InvariantCulture) + "</color>"
                                 + T(PlayKeys.NoCoins2) + "<color=#BC7621>" + coins.ToString("0", CultureInfo.InvariantCulture) + "</color>"
                                 + T(PlayKeys.NoCoins3);
                PanelsService.Instance?.ShowConfirmationWarning(T(PlayKeys.NoCoinsTitle), message, OpenBuyEnergyMenuWarn, markup: true);
                return;
            case ESubcriptionType.Anuncios:
            case ESubcriptionType.Compra:
                ShowRulesSwitchWithSubscribe();
                return;
        }
    }

    /// <summary>
    /// ShowPanelSwitch is a toggle, so it closes the panel that was open behind the warning. The
    /// energy store is then opened by the header, if there is one.
    /// </summary>
    public void OpenBuyEnergyMenuWarn()
    {
        ShowPanelSwitch();
        Header.Instance?.OnClickEnergyStore();
    }

    /// <summary>
    /// A toggle, not a plain open: the sign-up handlers call it after a reply to close the rules
    /// screen that was open during the request. Called while the screen is hidden, it opens it.
    /// </summary>
    public void ShowRulesSwitchWithSubscribe() => ToggleRules(withSubscribe: true);

    /// <summary>
    /// Writes the toggle's value to the sign-up button of both rules components, whichever toggle
    /// was clicked. Without data the list holds two nulls, which the Exists test passes over.
    /// </summary>
    public void onSubscribeToggleChange(bool on)
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        foreach (var rules in new[] { data?.rulesData, data?.regulamentosData })
            if (rules.Exists() && rules.inscreverBtn.Exists()) rules.inscreverBtn.Interactable = on;
    }

    // ---- Plan prices ----

    private void setCard1Price()
    {
        if (tournamentResponse?.InscricaoAtivo is not { } open || data?.plans is not { } plans || !plans.Exists()) return;
        string price = open.Energias.ToString(CultureInfo.InvariantCulture);
        if (plans.subscriptionByEnergyPriceTxt.Exists()) plans.subscriptionByEnergyPriceTxt.Value = price;
        if (plans.subByEnergyDescriptionTxt.Exists()) plans.subByEnergyDescriptionTxt.Value = T(PlayKeys.EnergyCard1) + price + T(PlayKeys.EnergyCard2);
    }

    /// <summary>
    /// Shows the purchase card only once the store has supplied a price. The card is hidden first
    /// and stays hidden if the store fails, no product id is configured or the product is not
    /// found.
    /// </summary>
    private void setCard2Price()
    {
        if (data?.plans is not { } plans || !plans.Exists() || !plans.subcriptionByCompraPriceTxt.Exists() || tournamentResponse?.InscricaoAtivo is null) return;
        if (plans.CompraCard is { } card) card.SetActive(false);
        IAPManager.Init(() => new Dictionary<string, ProductType>(), ok =>
        {
            // The store may answer after the scene has changed, so the plan screen is tested again
            // before it is written to.
            if (!ok || !plans.Exists()) return;
            if (GlobalsSubscription.IAPData?.TournamentId is not { Length: > 0 } id || IAPManager.GetProduct(id) is not { } product) return;
            plans.subcriptionByCompraPriceTxt.SetMarkup(PriceLabel(product.LocalizedPriceString));
            if (plans.CompraCard is { } shown) shown.SetActive(true);
        });
    }

    /// <summary>
    /// The price with its cents smaller: "9.90" and "9,90" become "9,&lt;size=35&gt;90&lt;/size&gt;", "9" becomes
    /// "9,&lt;size=35&gt;00&lt;/size&gt;". Only a separator followed by one or two digits at the end marks the cents;
    /// the others group thousands and are written "." ("1,049.90" and "1.049,90" both give "1.049,90").
    /// The text widgets have no vertical-offset tag, so the cents are not raised.
    /// </summary>
    public static string PriceLabel(string? localized)
    {
        // A null price is handled as an empty text: the whole part is then empty and the cents are
        // 00.
        string text = localized ?? "";
        // Only non-digits may follow the cents. In "1.049" three digits follow the point, so
        // nothing matches and the result is 1.049 with cents 00. In "9,90 €" the match starts at
        // the comma, with 90 as the cents and " €" as the rest.
        var cents = PriceCents().Match(text);
        string whole = cents.Success ? text[..cents.Index] : text;
        // A single digit counts tenths: "9.5" yields "5", padded to "50".
        string fraction = cents.Success ? cents.Groups[1].Value.PadRight(2, '0') : "00";
        string after = cents.Success ? cents.Groups[2].Value : "";
        // The pieces are escaped one by one, so only the size tag added here acts as markup when
        // the result goes to SetMarkup.
        return RichText.Escape(whole.Replace(',', '.')) + ",<size=35>" + RichText.Escape(fraction) + "</size>" + RichText.Escape(after);
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"[.,](\d{1,2})(\D*)$")]
    private static partial System.Text.RegularExpressions.Regex PriceCents();

    // ---- Sign-up ----

    private static (string Title, string Body) Message(TournamentSubcriptionResponse reply)
    {
        if (string.IsNullOrEmpty(reply.Mensagem)) return (T(PlayKeys.WarningTitle), T(PlayKeys.CommonError));
        // Mensagem is tried as a text id first; if there is no such text, Mensagem itself is
        // shown.
        string text = LanguageManager.TextById(reply.Mensagem) ?? reply.Mensagem;
        var parts = text.Split('/');
        // A text such as "A/B" gives title A and body B, and whatever follows a second slash is
        // dropped. Without a slash the whole text becomes the body under the general warning
        // title.
        return parts.Length < 2 ? (T(PlayKeys.WarningTitle), text) : (parts[0], parts[1]);
    }

    /// <summary>
    /// Null stands for a missing reply as well as an unreadable one. The callers stop on it without
    /// a message, so the screen stays as it was.
    /// </summary>
    private static TournamentSubcriptionResponse? ReadSubscription(string? reply) =>
        reply is null ? null : WebJson.TryDeserialize<TournamentSubcriptionResponse>(WebJson.Unwrap(reply), out _);

    /// <summary>
    /// First of two requests. This one carries TestInscricao = true, and only a reply with Sucesso
    /// goes on to trueTournamentSubscription, which leads to the request with false. For the Compra
    /// plan this puts the server's answer ahead of the purchase.
    /// </summary>
    public void subscribeTournament()
    {
        if (tournamentResponse?.InscricaoAtivo is not { } open) return;
        var body = WebJson.Serialize(new TournamentSubcription { Tipo = subscriptionType, TestInscricao = true });
        ServerManager.instance.EnterTournament(open.Id, body, text =>
        {
            if (ReadSubscription(text) is not { } reply || !this.Exists()) return;
            if (reply.Sucesso)
            {
                trueTournamentSubscription();
                return;
            }
            // The raw Mensagem is compared, before any translation. The server already has the
            // sign-up, so the rules screen is toggled, the balance reloaded and a new calendar
            // fetched, with the panel left open.
            if (reply.Mensagem == PlayKeys.AlreadySignedUp)
            {
                ShowRulesSwitchWithSubscribe();
                RefreshHeaderPlayerData();
                forceUpdateResponse(false);
                return;
            }
            var (title, bodyText) = Message(reply);
            PanelsService.Instance?.ShowWarningTournament(title, bodyText);
        });
    }

    /// <summary>
    /// The calendar is read again here because it may have been replaced while the trial request
    /// was running.
    /// </summary>
    public void trueTournamentSubscription()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (tournamentResponse?.InscricaoAtivo is not { } open) return;
        // Copied before the store is involved, so the purchase is sent for this tournament even if
        // a new calendar arrives in the meantime.
        int id = open.Id;
        switch (subscriptionType)
        {
            case ESubcriptionType.Energias:
                Send(id, ESubcriptionType.Energias, "Torneio_Inscricao_Energias", null);
                return;
            case ESubcriptionType.Anuncios:
                Send(id, ESubcriptionType.Anuncios, "Torneio_Inscricao_Anuncios", null);
                return;
            case ESubcriptionType.Compra:
                string? product = GlobalsSubscription.IAPData?.TournamentId;
                // The prefix tells the failures apart in the dialog title: "!!" for no product id
                // or no purchase returned, "!" for a purchase without a transaction id.
                if (string.IsNullOrEmpty(product))
                {
                    PurchaseFailed("!!");
                    return;
                }
                IAPManager.Init(() => new Dictionary<string, ProductType> { [product] = ProductType.Consumable }, _ =>
                    IAPManager.BuyProductID(product, bought =>
                    {
                        if (bought is null) PurchaseFailed("!!");
                        else if (string.IsNullOrEmpty(bought.TransactionId)) PurchaseFailed("!");
                        else Send(id, ESubcriptionType.Compra, "Torneio_Inscricao_INAPP", bought);
                    }));
                return;
        }
    }

    private static void PurchaseFailed(string prefix) =>
        PanelsService.Instance?.ShowWarning(prefix + T(PlayKeys.BuyFailureTitle), T(PlayKeys.BuyFailureText));

    /// <summary>
    /// Sends the sign-up with TestInscricao = false for each of the three plans. purchase is null
    /// for the plans without a store charge, and analytics is the plan's own event name.
    /// </summary>
    private void Send(int id, ESubcriptionType tipo, string analytics, Product? purchase)
    {
        var body = WebJson.Serialize(new TournamentSubcription { Tipo = tipo, TestInscricao = false });
        ServerManager.instance.EnterTournament(id, body, text =>
        {
            // A purchase whose sign-up got no reply stays pending, so the next try is answered without a new charge.
            if (ReadSubscription(text) is not { } reply) return;
            // Confirmed only after the server has accepted the sign-up, and ahead of the Exists
            // test below, so a scene change during the request does not leave an accepted purchase
            // unconfirmed.
            if (purchase is not null && reply.Sucesso) IAPManager.ConfirmPurchase(purchase);
            if (this.Exists()) handleTrueTournamentResponse(reply, analytics);
        });
    }

    // The header redraws the energy it shows; a menu without one still takes the new balance.
    private static void RefreshHeaderPlayerData()
    {
        if (Header.Instance is { } header) header.onRefreshUserData();
        else Globals.ReloadPlayerData();
    }

    /// <summary>
    /// Common end of a sign-up, accepted or refused. Both outcomes toggle the rules screen, show
    /// the server's message and fetch the calendar with the panel kept open; only success reloads
    /// the balance.
    /// </summary>
    public void handleTrueTournamentResponse(TournamentSubcriptionResponse reply, string analytics)
    {
        ShowRulesSwitchWithSubscribe();
        var (title, body) = Message(reply);
        var events = AnalyticsManager.Instance;
        if (reply.Sucesso)
        {
            PanelsService.Instance?.ShowWarningTournament(title, body);
            RefreshHeaderPlayerData();
            forceUpdateResponse(false);
            events?.SendDesignEvent("Torneio_Inscricao");
            events?.SendDesignEvent(analytics);
            return;
        }
        PanelsService.Instance?.ShowWarning(title, body);
        forceUpdateResponse(false);
        events?.SendDesignEvent("Falha_Torneio_Inscricao");
        // The failure events put "Falha_" before the success names, for example
        // "Falha_Torneio_Inscricao_Energias".
        events?.SendDesignEvent("Falha_" + analytics);
    }

    // ---- Withdrawal ----

    public void UnsubscribeTournamentButton()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        PanelsService.Instance?.ShowConfirmationWarning(T(PlayKeys.LeaveTitle), T(PlayKeys.LeaveText), UnsubscribeTournament);
    }

    /// <summary>
    /// Runs when the question of UnsubscribeTournamentButton is confirmed. A refused withdrawal
    /// shows its message and changes nothing else.
    /// </summary>
    public void UnsubscribeTournament()
    {
        if (tournamentResponse?.ativo is not { Id: > 0 } ativo) return;
        ServerManager.instance.ExitTournament(ativo.Id, text =>
        {
            if (ReadSubscription(text) is not { } reply || !this.Exists()) return;
            var (title, body) = Message(reply);
            if (!reply.Sucesso)
            {
                PanelsService.Instance?.ShowWarning(title, body);
                return;
            }
            PanelsService.Instance?.ShowWarningTournament(title, body);
            // The type update behind this setter hides both panel sets and clears data. The kept
            // calendar still lists the player as signed up, so it is dropped too before the new
            // one is requested.
            activeTournamentType = MapType.NONE;
            tournamentResponse = null;
            ShowRulesSwitchWithSubscribe();
            forceUpdateResponse(true);
            AnalyticsManager.Instance?.SendDesignEvent("Torneio_Abandonar");
        });
    }

    // ---- Play ----

    public static string GetTorneioRewardId() =>
        IsTorneioClassico ? AdsManager.reward_tournament_android_classic : AdsManager.reward_tournament_android_roman;

    /// <summary>
    /// Not below zero: 10 allowed and 4 played give 6, while 10 and 12 give 0. Without an active
    /// tournament it is 0 as well, which makes PlaySetup lock the buttons.
    /// </summary>
    public int partidasRestantes =>
        tournamentResponse?.ativo is { } a ? Math.Max(0, a.MaxJogadas - a.Jogadas) : 0;

    /// <summary>The running tournament's map is the world's map.</summary>
    public static bool screenIsTorneioType => activeTournamentType == World.MapType;

    /// <summary>
    /// handleAtivo calls this for a player who has joined. onSetup hooks itself to the home panel
    /// and also sets the buttons at once, without waiting for the home's next setup.
    /// </summary>
    public void SetupTournamentButtons(bool ads)
    {
        byAdsMode = ads;
        onSetup();
    }

    /// <summary>The home panel the play setup is hooked to; a home panel built later (after a waiting room) is hooked anew.</summary>
    private MainMenuHomeController? boundHome;

    private void bindEvent()
    {
        if (state == TournamentState.torneioIniciado && TorneioUtil.ParticipaDeTorneio(tournamentResponse?.ativo))
            byAdsMode = tournamentResponse!.ativo!.TipoDeInscricao == ESubcriptionType.Anuncios;
        // One hook per home panel: repeated calls with the same panel add no second callback. For
        // a different panel the old hook is removed first, so onSetup is not left on two panels.
        if (MainMenuHomeController.instance is { } home && home.Exists() && (!binded || !ReferenceEquals(home, boundHome)))
        {
            if (boundHome.Exists()) boundHome.UnbindAfterSetupCallback(onSetup);
            binded = true;
            boundHome = home;
            home.BindAfterSetupCallback(onSetup);
        }
    }

    /// <summary>A home panel built after the hook was made (the menu reopens it after a waiting room) gets the play setup too.</summary>
    private void FollowHomePanel()
    {
        if (binded && MainMenuHomeController.instance is { } home && home.Exists() && !ReferenceEquals(home, boundHome)) onSetup();
    }

    /// <summary>The home's quit ban is running: the tournament's play waits for it like the ranked queue.</summary>
    private static bool QuitBanRunning => MainMenuHomeController.instance is { BanSecondsLeft: not null } home && home.Exists();

    /// <summary>The home's after-setup hook: the ranked button becomes the tournament button while matches are left.</summary>
    public void onSetup()
    {
        // The hook comes first because bindEvent also refreshes byAdsMode, which PlaySetup reads
        // for the captions.
        bindEvent();
        PlaySetup();
    }

    private void PlaySetup()
    {
        var p = data.Exists() ? data.performance : null;
        // Without a running tournament or matches left, both panel buttons are locked and the hook
        // is removed, so later setups of that home panel no longer come here.
        if (state != TournamentState.torneioIniciado || partidasRestantes == 0)
        {
            if (p.Exists())
            {
                if (p.playRankedButton.Exists()) p.playRankedButton.Interactable = false;
                if (p.abandonarTorneioButton.Exists()) p.abandonarTorneioButton.Interactable = false;
            }
            if (boundHome.Exists()) boundHome.UnbindAfterSetupCallback(onSetup);
            return;
        }
        if (p.Exists())
        {
            if (p.playRankedButtonText1.Exists()) p.playRankedButtonText1.SetActive(!byAdsMode);
            if (p.playRankedButtonText2.Exists()) p.playRankedButtonText2.SetActive(byAdsMode);
        }
        // If the tournament belongs to the other map, the home button keeps its normal role. The
        // match is then started from the panel's own button, and joinGameAction changes the map.
        if (!screenIsTorneioType) return;
        if (MainMenuHomeController.instance is { } home && home.Exists())
        {
            // The old click handlers are removed first, so one click does not start the ordinary
            // ranked queue as well as the tournament match.
            home.PlayRankedButton?.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            UtilitiesService.ButtonSetup(this, home.PlayRankedButton, playMatchButton);
            if (p.Exists() && p.playRankedButton.Exists() && !QuitBanRunning) p.playRankedButton.Interactable = true;
            home.SetupTournamentButton(byAdsMode);
        }
        else if (p.Exists() && p.playRankedButton.Exists() && !QuitBanRunning) p.playRankedButton.Interactable = true;
    }

    /// <summary>
    /// Serves the panel's button and, on the tournament's map, the home's ranked button. The quit
    /// ban is tested here too, because PlaySetup only refrains from unlocking the button during a
    /// ban and does not lock it.
    /// </summary>
    public void playMatchButton()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (tournamentResponse?.ativo is not { Id: > 0 } ativo || QuitBanRunning) return;
        if (ativo.Jogadas < ativo.MaxJogadas)
        {
            if (ativo.TipoDeInscricao != ESubcriptionType.Anuncios)
            {
                joinGameAction();
                return;
            }
            AnalyticsManager.Instance?.SendDesignEvent("Torneio_Queue_Ad");
            if (AdsManager.Instance is { } ads && ads.Exists())
            {
                // Set before the video is requested, so the action is in place when the reward
                // comes. Without an ads manager no match is joined on this plan.
                ads.rewardVideoAction = joinGameAction;
                ads.RewardVideo(GetTorneioRewardId());
            }
            return;
        }
        PanelsService.Instance?.ShowWarning(T(PlayKeys.MatchesEndedTitle), T(PlayKeys.MatchesEndedText));
    }

    public void joinGameAction()
    {
        AnalyticsManager.Instance?.SendDesignEvent("Torneio_Queue");
        if (MainMenuHomeController.instance is { } home && home.Exists()) home.WaitForServer();
        // Kept in a local because the start action below runs after the scene change and must
        // still ask for this map if the static type has changed by then.
        var tournamentMap = activeTournamentType;
        // True when both maps are CLASSIC or ROMA but differ, such as a ROMA tournament seen from
        // the CLASSIC menu. On the same map the join request goes out directly.
        if (tournamentMap is MapType.CLASSIC or MapType.ROMA && tournamentMap != World.MapType && World.MapType is MapType.CLASSIC or MapType.ROMA)
        {
            // The other map's own main menu, so the room join finds the world on the tournament's map.
            OnSceneStart.SetOnStartAction(_ => joinCorrectMode(tournamentMap));
            World.SetMapType(tournamentMap);
            SceneManager.instance.ChangeScene(tournamentMap == MapType.ROMA ? MainMenuScene.Roma : MainMenuScene.Classic, true, false);
            return;
        }
        joinCorrectMode(tournamentMap);
    }

    public static void joinCorrectMode(MapType map)
    {
        // Without an SFS.Vantor instance, or for a map other than the two below, no request goes
        // out.
        if (SFS.Vantor is not { } sfs) return;
        switch (map)
        {
            case MapType.CLASSIC: sfs.PlayRankedTournamentRequestClassic(); break;
            case MapType.ROMA: sfs.PlayRankedTournamentRequestRoma(); break;
        }
    }

    // ---- Ban overlay and play button looks ----

    public void FadePlayBtn()
    {
        // This does not ask for an active tournament, so the button can be switched off in every
        // state. UnfadePlayBtn switches it on only while hasTorneioAtivo holds.
        if (data?.performance?.playRankedButton is { } b && b.Exists()) UtilitiesService.SetButtonState(b.SceneObject, false, false);
    }

    public void UnfadePlayBtn()
    {
        if (hasTorneioAtivo && data?.performance?.playRankedButton is { } b && b.Exists()) UtilitiesService.SetButtonState(b.SceneObject, true, false);
    }

    public void SetDesempenhoBanTxt(string text)
    {
        if (hasTorneioAtivo && data?.performance?.playRankedBanText is { } t && t.Exists()) t.Value = text;
    }

    public void EnabledDesempenhoBanPanel()
    {
        if (hasTorneioAtivo && data?.performance?.playRankedBanPanel is { } o && o.Exists()) o.SetActive(true);
    }

    public void DisableDesempenhoBanPanel()
    {
        // No hasTorneioAtivo test here, unlike in the methods that fill and show the overlay, so
        // one left over from an ended tournament can still be hidden.
        if (data?.performance?.playRankedBanPanel is { } o && o.Exists()) o.SetActive(false);
    }

    public void DisablePlayBtn() => FadePlayBtn();

    public void EnablePlayBtn() => UnfadePlayBtn();

    // ---- Prize ----

    public static int lastCheckedForRewardPlayer { get => lastCheckedSlot.Value; set => lastCheckedSlot.Value = value; }
    /// <summary>
    /// Static, so a new manager in a later scene does not repeat the check for the same player.
    /// </summary>
    private static readonly HostLocal<int> lastCheckedSlot = new();

    public TournamentReward? EntitledReward { get; set; }

    public void CheckRewardOnce()
    {
        int player = Globals.playerIdVantorGames;
        if (lastCheckedForRewardPlayer == player) return;
        // Stored before the check runs, so a check that stops early for missing data is not tried
        // again through this method for the same player.
        lastCheckedForRewardPlayer = player;
        checkForReward();
    }

    /// <summary>
    /// Joins three sources: the ranking reply gives position and list, the calendar the published
    /// tournament, and the ranking summary the prize rows. If one is missing, the check ends with a
    /// log line.
    /// </summary>
    public void checkForReward()
    {
        if (tournamentRankingResponse is not { } ranking) { log("reward check: no ranking reply"); return; }
        if (tournamentResponse?.Ranking is not { } published) { log("reward check: no published tournament"); return; }
        if (ranking.IsVip is not { } vip) { log("reward check: the ranking reply does not tell the list"); return; }
        if (ChooseModeController.Ranking is not { } summary) { log("reward check: no ranking summary"); return; }
        // The prize rows belong to the summary's tournament, so they apply only when its id equals
        // the published one. Position 0 is not looked up.
        if (ranking.UserPosition == 0 || summary.Id != published.Id) return;
        EntitledReward = FindReward(summary.Rewards, ranking.UserPosition, vip, EntitledReward);
        if (EntitledReward is { IsFisico: true }) checkIfConfirmed(summary.Id);
    }

    /// <summary>The row whose range holds the position, the smallest start winning; a gap takes none.</summary>
    public static TournamentReward? FindReward(IEnumerable<TournamentReward?>? rows, int position, bool vip, TournamentReward? current = null)
    {
        foreach (var row in rows ?? [])
        {
            if (row is null || row.Vip != vip) continue;
            // A row without an end covers just its start: start 5 and no end holds position 5
            // only. A row with neither is skipped.
            int? upper = row.RangeEnd ?? row.RangeStart;
            if (upper is not { } top || top < position) continue;
            if (row.RangeStart is { } start && start > position) continue;
            // For position 2 the rows 2 to 2 and 1 to 3 both fit, and 1 to 3 wins in either order
            // because 1 is less than 2. With equal starts, or when one of the two starts is
            // missing, the earlier choice stays.
            if (current is null || row.RangeStart is { } s && current.RangeStart is { } c && s < c) current = row;
        }
        return current;
    }

    public void checkIfConfirmed(int tournamentId) =>
        ServerManager.instance.GetTorneioConfirmacao(tournamentId, reply => hasToConfirm(reply, tournamentId));

    public void hasToConfirm(string? reply, int tournamentId)
    {
        string? text = WebJson.Unwrap(reply)?.Trim();
        // Only the answer FALSE, in any letter case, leads to the prompt. A missing reply, an
        // empty one or any other text ends here.
        if (string.IsNullOrEmpty(text) || !text.Equals("FALSE", StringComparison.OrdinalIgnoreCase)) return;
        // The callback carries the tournament id to the address panel. It is set before the prompt
        // opens, so it is ready when the player gets there.
        PanelMyEnderecosScript.confirmBtnCallback = () => onConfirmEndereco(tournamentId);
        PanelsService.Instance?.ShowConfirmationWarning(PrizeTitle, PrizeMessage, onClickReceiveReward);
    }

    public void onClickReceiveReward()
    {
        // Chosen before the popup is opened, so the popup finds the address tab already set when
        // it starts.
        PopupNewProfileZolt.OpenTabOnAwake = PopupNewProfileZolt.PopupTabs.ENDERECOS;
        ServerManager.instance.OpenNewProfilePopup(Globals.playerIdVantorGames);
    }

    public static void onConfirmEndereco(int tournamentId) =>
        ServerManager.instance.UpdateTorneioConfirmacao(tournamentId, _ => DebugablePrimitive.log("Success", nameof(TournamentManager)));
}
