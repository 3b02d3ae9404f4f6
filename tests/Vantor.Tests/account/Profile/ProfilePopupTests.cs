/*
 * Takes the profile popup from its opening to its closing save, with ANA logged in and the web and
 * game servers faked. Details are fetched on opening, so server data, levels, map and language are
 * set before the rig opens a profile. Tests then read the controls, or change fields and click the
 * closing button, which validates the birthday and posts the record if something changed. The
 * fake's list of saves holds the bodies it accepted, while the rig's count of the path includes
 * failed attempts, and the retry tests depend on that difference.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Zolt;

namespace Vantor.Tests.account.Profile;

/// <summary>The profile popup opened through the opener: who sees what, and the personal data's save.</summary>
public sealed class ProfilePopupTests : IDisposable
{
    private readonly ProfileRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Reads the game server's log of extension requests and leaves out those the fake refused, so
    /// waiting for a count above zero means waiting for an accepted request. The name is taken from
    /// the parameter "n".
    /// </summary>
    private List<SFSObjectLike> Sent(string command) =>
        rig.Lobby.Fakes.Game!.Requests.Where(r => r.Kind == "extension" && r.Command == command && r.RefusedBecause is null)
            .Select(r => new SFSObjectLike(r.Parameters!.GetText("n"))).ToList();

    private sealed record SFSObjectLike(string? Name);

    [Theory]
    [InlineData(MapType.CLASSIC, "PopupNewProfileClassic")]
    [InlineData(MapType.ROMA, "PopupNewProfileRoma")]
    [InlineData(MapType.AMERICAS, "PopupNewProfile")]
    public void The_template_goes_by_the_map_and_opens_on_the_popup_layer(MapType map, string template)
    {
        // Has to come before the opening, which is when the template is chosen.
        World.SetMapType(map);
        var popup = rig.Open("BETO");
        Assert.Equal(template, popup.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(PanelsService.WindowsManager!.Popup, popup.SceneObject);
        // The static holder of the details is empty again once the popup shows, so they cannot
        // leak into the next opening.
        Assert.Null(PopupNewProfile.UserData);
    }

    [Fact]
    public void A_second_opening_replaces_the_first_popup()
    {
        var first = rig.Open("BETO");
        var second = rig.Open("DUDA");
        // The rig returned as soon as the second popup was ready; these frames let the first one
        // finish going away.
        rig.Lobby.Step(30);
        Assert.False(first.Exists());
        Assert.Equal("DUDA", second.textName!.Value);
    }

    /// <summary>
    /// CAIO has merely asked ANA for friendship, yet he is treated like the buddy BETO: remove is
    /// offered, add is not. DUDA has no tie to her and gets the opposite.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Viewers => new()
    {
        // whose profile, edit marks and inputs open, add shown, remove shown
        { "ANA", true, false, false },
        { "BETO", false, false, true },
        { "CAIO", false, false, true },
        { "DUDA", false, true, false },
    };

    [Theory]
    [MemberData(nameof(Viewers))]
    public void Own_profile_friends_and_others_see_their_own_controls(string nickname, bool own, bool add, bool remove)
    {
        var p = rig.Open(nickname);
        Assert.Equal(own, p.isLocalUser);
        foreach (var mark in new[] { p.editMarkBirthday, p.editMarkTeam })
            Assert.Equal(own, mark!.ActiveSelf);
        foreach (var s in new Selectable[] { p.inputBirthday!, p.inputTeam!, p.inputCity!, p.dropdownMaritalStatus!, p.dropdownCountry!, p.dropdownState! })
            Assert.Equal(own, s.Interactable);
        Assert.Equal(add, ProfileRig.On(p.buttonAddFriend));
        Assert.Equal(remove, ProfileRig.On(p.buttonRemoveFriend));
        Assert.False(ProfileRig.On(p.buttonReport));
        Assert.Equal(own, ProfileRig.On(p.buttonEditAvatar));
        Assert.Equal(own, ProfileRig.On(p.enderecosTabContainer));
    }

    [Fact]
    public void Add_sends_the_shown_name_upper_cased_and_locks_its_button()
    {
        // The lower-case nickname makes the upper-casing visible. The account must exist before
        // the opening, which looks up its id.
        rig.Web.Accounts.Add("duda2");
        var p = rig.Open("duda2");
        rig.Click(p.buttonAddFriend!);
        rig.Lobby.Drive(() => Sent("add").Count > 0, "the add request");
        Assert.Equal("DUDA2", Sent("add").Single().Name);
        // The lock keeps a second click from sending the same request again.
        Assert.False(p.buttonAddFriend!.Interactable);
    }

    [Fact]
    public void Remove_sends_the_friend_s_name_and_locks_its_button()
    {
        var p = rig.Open("BETO");
        rig.Click(p.buttonRemoveFriend!);
        rig.Lobby.Drive(() => Sent("remove").Count > 0, "the remove request");
        Assert.Equal("BETO", Sent("remove").Single().Name);
        Assert.False(p.buttonRemoveFriend!.Interactable);
    }

    [Theory]
    [InlineData(0, "-")]
    [InlineData(-3, "-")]
    [InlineData(12, "12º")]
    public void The_ranking_shows_a_dash_or_the_position(int position, string shown)
    {
        // Zero and negative positions mean no rank and give the dash; 12 gives the number with its
        // ordinal sign.
        rig.Part("BETO", "RankingPosition", position);
        var p = rig.Open("BETO");
        Assert.EndsWith(shown, p.textRanking!.Value, StringComparison.Ordinal);
        Assert.Equal(PopupNewProfile.Tx(PopupNewProfile.Keys.Ranking) + shown, p.textRanking.Value);
    }

    [Fact]
    public void At_the_top_of_the_level_table_the_progress_is_the_points_alone_and_another_players_fields_read_as_text()
    {
        // BETO's 1500 points are past the last threshold of 100, so there is no next level to
        // write after a slash.
        Globals.gameLevels = [new Nivel { IdNivel = 1, NuXP = 0 }, new Nivel { IdNivel = 2, NuXP = 100 }];
        var p = rig.Open("BETO");
        Assert.Equal("1500", p.textLevelProgress!.Value);
        foreach (var s in new Selectable?[] { p.inputBirthday, p.inputTeam, p.inputCity, p.dropdownMaritalStatus, p.dropdownCountry, p.dropdownState })
        {
            // A template may lack some of these fields, so a missing one is skipped and not
            // failed.
            if (!s.Exists()) continue;
            Assert.False(s.Interactable);
            // Full transparency takes away the box around the field, and the hidden arrow makes a
            // selector look like plain text. A selector without an arrow passes as well.
            Assert.Equal(0, s.SceneObject.GetComponent<Image>()!.Color.A);
            Assert.False(s.Transform.Find("Arrow")?.SceneObject.ActiveSelf ?? false);
        }
    }

    [Fact]
    public void The_left_part_shows_name_level_clan_vip_and_progress()
    {
        // With 1500 points at level 2, the next threshold is level 3's 2000, hence "1500/2000".
        Globals.gameLevels = [new Nivel { IdNivel = 1, NuXP = 0 }, new Nivel { IdNivel = 2, NuXP = 1000 }, new Nivel { IdNivel = 3, NuXP = 2000 }];
        // The profile's name differs from the nickname on purpose: the popup must still show BETO.
        rig.Web.Profiles["BETO"] = ("Roberto", true);
        rig.Web.Accounts.Clans.AddOlderClan("Lobos", "LOB", rig.Web.Accounts.Find("BETO")!.AccountId);
        // The modifier changes the fetched details before the popup is filled from them.
        var p = rig.Open("BETO", d => d.User!.Nivel = new Nivel { IdNivel = 2, label = "Soldado Raso" });
        Assert.Equal("BETO", p.textName!.Value);
        Assert.Equal("2", p.textLevel!.Value);
        Assert.Equal("1500/2000", p.textLevelProgress!.Value);
        Assert.True(ProfileRig.On(p.vipMark));
        // The clan the player is in on the server, not one of the reply's own.
        Assert.Equal(PopupNewProfile.Tx(PopupNewProfile.Keys.Clan) + "Lobos", p.textClan!.Value);
        // The label's blanks go before it names its key.
        Assert.Equal(PopupNewProfile.Tx(PopupNewProfile.Keys.Category) + PopupNewProfile.Tx(PopupNewProfile.ClassifyCategoryPrefix + "SoldadoRaso"), p.textRank!.Value);
    }

    [Fact]
    public void Without_a_clan_the_clan_text_shows_a_dash()
    {
        rig.Part("BETO", "Cla", null);
        var p = rig.Open("BETO");
        Assert.Equal(PopupNewProfile.Tx(PopupNewProfile.Keys.Clan) + "-", p.textClan!.Value);
    }

    /// <summary>
    /// Country ids are not selector indices: id 32 sits at index 1 and brings the state row, id 1
    /// sits at index 0 and hides both rows, and id 2 stays at 2 with just a free city. The state's
    /// id serves directly as its index, 25 in the first case.
    /// </summary>
    [Theory]
    [InlineData(32, 25, "Campinas", 1, true, true)]
    [InlineData(1, 0, "", 0, false, false)]
    [InlineData(2, 0, "Lisboa", 2, false, true)]
    public void The_stored_country_picks_the_selector_and_its_rows(int country, int state, string city, int index, bool stateRow, bool cityRow)
    {
        rig.Part("ANA", "Perfil", new JsonObject
        {
            ["Pais"] = new JsonObject { ["IdPais"] = country },
            ["Estado"] = state == 0 ? null : new JsonObject { ["IdEstado"] = state },
            ["CidadeOutra"] = city,
            ["DataCadastro"] = "2021-09-14T10:00:00",
        });
        var p = rig.Open("ANA");
        Assert.Equal(index, p.dropdownCountry!.Value);
        Assert.Equal(stateRow, ProfileRig.On(p.stateRow));
        Assert.Equal(cityRow, ProfileRig.On(p.cityRow));
        if (cityRow) Assert.Equal(city, p.inputCity!.Text);
        if (stateRow) Assert.Equal(state, p.dropdownState!.Value);
    }

    [Theory]
    [InlineData(false, "setembro 21")]
    [InlineData(true, "September 21")]
    public void Member_since_is_written_in_the_language_s_culture(bool english, string shown)
    {
        LanguageManager.AtualLang = english ? SystemLanguage.English : SystemLanguage.Portuguese;
        var p = rig.Open("ANA");
        Assert.Equal(shown, p.textMemberSince!.Value);
        // The birthday keeps its day/month/year form in both languages; just the month's name in
        // the other text follows the culture.
        Assert.Equal("25/03/1990", p.inputBirthday!.Text);
    }

    [Fact]
    public void Names_and_clans_from_the_server_show_as_plain_text()
    {
        // With rich text on, these tags would be taken as formatting and a clan could colour its
        // own name. They must come through as literal characters.
        const string marked = "<color=red>LOBOS</color>";
        rig.Part("BETO", "Cla", new JsonObject { ["Id"] = 1, ["Nome"] = marked });
        var p = rig.Open("BETO");
        Assert.EndsWith(marked, p.textClan!.Value, StringComparison.Ordinal);
        Assert.False(p.textClan.RichText);
        Assert.False(p.textName!.RichText);
    }

    /// <summary>
    /// The click gives focus but may put the caret elsewhere, so it is moved to the end, where the
    /// next key is to be inserted.
    /// </summary>
    private void Focus(InputField field)
    {
        rig.Click(field);
        field.CaretPosition = field.Text.Length;
    }

    /// <summary>
    /// Sends one character and runs frames until the input is used up before the next, so the mask
    /// rewrites the text between keys as it would for a person typing.
    /// </summary>
    private void TypeKeys(string keys)
    {
        foreach (char c in keys)
        {
            rig.Lobby.Backend.Type(c.ToString());
            while (rig.Lobby.Backend.PendingInputFrames > 0) rig.Lobby.Host.Step(1f / 60f);
        }
    }

    [Fact]
    public void The_birthday_mask_adds_slashes_as_digits_come_and_backspace_drops_one()
    {
        var p = rig.Open("ANA");
        p.inputBirthday!.Text = "";
        Focus(p.inputBirthday);
        TypeKeys("2");
        Assert.Equal("2", p.inputBirthday.Text);
        TypeKeys("5");
        Assert.Equal("25/", p.inputBirthday.Text);
        // The x is dropped, and the fourth digit brings the second slash at once.
        TypeKeys("1x2");
        Assert.Equal("25/12/", p.inputBirthday.Text);
        // Taking away just the slash would leave 25/12, which the mask turns back into 25/12/, and
        // the player could never delete past it. So the digit before the slash goes too.
        rig.Lobby.PressKey(KeyCode.Backspace);
        Assert.Equal("25/1", p.inputBirthday.Text);
    }

    [Theory]
    [InlineData("2512", "25/12/", 2)]
    [InlineData("25/12/1990", "25/12/1990", 2)]
    [InlineData("ab", "", -2)]
    [InlineData("", "", 0)]
    public void The_mask_keeps_digits_and_counts_the_caret_s_moves(string typed, string shown, int caretShift)
    {
        // The shift is not the difference in length: 25/12/1990 comes back unchanged and still
        // gives 2. The cases fit counting one forward for a slash written and one back for a
        // dropped character that is not a slash, so "ab" gives -2.
        var (text, shift) = PopupNewProfile.MaskBirthday(typed);
        Assert.Equal(shown, text);
        Assert.Equal(caretShift, shift);
    }

    /// <summary>
    /// Gives null while the fake has accepted no save; otherwise it reads back the latest body.
    /// </summary>
    private Usuario.UserChangePerfilData? LastSave() =>
        rig.Web.ProfileSaves.LastOrDefault() is { } body ? WebJson.TryDeserialize<Usuario.UserChangePerfilData>(body, out _) : null;

    /// <summary>
    /// The frames are enough for a close without a request. After a save the popup waits for the
    /// reply, so callers then drive until it is gone.
    /// </summary>
    private void CloseAndWait(PopupNewProfile p)
    {
        rig.Click(p.SceneObject.Transform.Find("ButtonClose")!.GetComponent<Button>()!);
        rig.Lobby.Step(30);
    }

    [Fact]
    public void Closing_the_own_profile_unchanged_sends_nothing_and_a_team_change_sends_one_edit()
    {
        var p = rig.Open("ANA");
        // Nothing was edited, so the popup must find its fields equal to the stored data and close
        // without a request.
        CloseAndWait(p);
        Assert.False(p.Exists());
        Assert.Empty(rig.Web.ProfileSaves);

        p = rig.Open("ANA");
        p.inputTeam!.Text = "Santos";
        CloseAndWait(p);
        rig.Lobby.Drive(() => !p.Exists(), "the close after the save");
        var saved = Assert.Single(rig.Web.ProfileSaves);
        // One changed field sends the whole record. The untouched values must come back as they
        // were stored, or an edit of the team would wipe the birthday or the city.
        var data = LastSave()!;
        Assert.Equal("Santos", data.Time);
        Assert.Equal(new DateTime(1990, 3, 25), data.DtNascimento);
        Assert.Equal(UsuarioVantorPerfil.EnEstadoCivil.Solteiro, data.EstadoCivil);
        Assert.Equal(32, data.IdPais);
        Assert.Equal(25, data.IdEstado);
        Assert.Equal("Campinas", data.CidadeOutra);
        // The city travels as text in CidadeOutra, so its id stays 0.
        Assert.Equal(0, data.IdCidade);
        Assert.Contains("\"DtNascimento\"", saved, StringComparison.Ordinal);
    }

    [Fact]
    public void Another_player_s_profile_closes_without_a_save()
    {
        var p = rig.Open("DUDA");
        // Set from code, which a locked input does not prevent. The popup therefore holds a
        // changed value and must still not save it for another player.
        p.inputTeam!.Text = "Santos";
        CloseAndWait(p);
        Assert.False(p.Exists());
        Assert.Equal(0, rig.Count(FakeWebApi.ProfileSavePath));
    }

    [Fact]
    public void Country_one_with_no_state_is_saved_as_ids_32_and_1_and_other_indices_map_back()
    {
        var p = rig.Open("ANA");
        // Setting the value runs the change handler at once, so the rows can be checked without
        // stepping a frame.
        p.dropdownCountry!.Value = 0;
        Assert.False(ProfileRig.On(p.stateRow));
        Assert.False(ProfileRig.On(p.cityRow));
        p.dropdownCountry.Value = 1;
        Assert.True(ProfileRig.On(p.stateRow));
        Assert.False(ProfileRig.On(p.cityRow));
        // ANA's stored state 25 and city Campinas were cleared by the change of country, so they
        // cannot be saved under another one.
        Assert.Equal(0, p.dropdownState!.Value);
        Assert.Equal("", p.inputCity!.Text);
        var data = p.getProfileSavableData();
        // Index 1 maps to country id 32, and a state selector left at 0 is saved as id 1.
        Assert.Equal((32, 1), (data.IdPais, data.IdEstado));
        p.dropdownState.Value = 5;
        // Within this country the city row depends on a chosen state: index 5 shows it and going
        // back to 0 hides it.
        Assert.True(ProfileRig.On(p.cityRow));
        p.dropdownState.Value = 0;
        Assert.False(ProfileRig.On(p.cityRow));
        p.dropdownCountry.Value = 2;
        Assert.False(ProfileRig.On(p.stateRow));
        Assert.True(ProfileRig.On(p.cityRow));
        Assert.Equal(p.colorCityOtherOther, p.cityBackground!.Color);
        Assert.Equal(2, p.getProfileSavableData().IdPais);
        p.dropdownCountry.Value = 0;
        Assert.Equal(1, p.getProfileSavableData().IdPais);
        // An index of 7 falls back to id 1, the same as index 0.
        Assert.Equal(1, PopupNewProfile.CountryId(7));
    }

    [Fact]
    public void A_half_typed_birthday_keeps_the_popup_open_and_flashes_and_an_empty_one_sends_the_default()
    {
        var p = rig.Open("ANA");
        // Puts the text in without running the change handler, so the close meets exactly this
        // unfinished date.
        p.inputBirthday!.SetTextWithoutNotify("25/1");
        CloseAndWait(p);
        Assert.True(p.Exists());
        Assert.True(p.BirthdayFlashing);
        Assert.Empty(rig.Web.ProfileSaves);
        // Turns the flash's length into frames at 60 a second, with ten to spare.
        rig.Lobby.Step((int)(PopupNewProfile.FlashSeconds * 60) + 10);
        Assert.False(p.BirthdayFlashing);

        // Unlike a half-typed date, an empty one is accepted. It differs from the stored birthday,
        // so it is saved, as DateTime's default value.
        p.inputBirthday.SetTextWithoutNotify("");
        CloseAndWait(p);
        rig.Lobby.Drive(() => !p.Exists(), "the close after the save");
        Assert.Equal(default, LastSave()!.DtNascimento);
    }

    [Fact]
    public void A_failed_save_asks_and_yes_sends_the_same_record_again_after_the_close()
    {
        var p = rig.Open("ANA");
        p.inputTeam!.Text = "Santos";
        // Two attempts fail and the third succeeds, so the path is counted three times while the
        // list of saves ends with one record.
        rig.Web.Script("POST", FakeWebApi.ProfileSavePath, new RouteScript { FailuresBeforeSuccess = 2 });
        CloseAndWait(p);
        rig.Lobby.Drive(() => rig.TopMessage is not null, "the retry question");
        rig.Lobby.Step(30);
        Assert.True(p.Exists());
        rig.Click(rig.TopMessage!.buttonYes!);
        // Yes closes the popup and sends the record again, so the record has to outlive the popup
        // whose fields it came from.
        rig.Lobby.Drive(() => !p.Exists() && rig.Count(FakeWebApi.ProfileSavePath) == 2, "the retry");
        // The second failure asks again, with the record kept; yes once more gets it through.
        rig.Lobby.Drive(() => rig.TopMessage is not null, "the second question");
        rig.Lobby.Step(30);
        rig.Click(rig.TopMessage!.buttonYes!);
        rig.Lobby.Drive(() => rig.Web.ProfileSaves.Count == 1, "the saved record");
        Assert.Equal("Santos", LastSave()!.Time);
        Assert.Equal(3, rig.Count(FakeWebApi.ProfileSavePath));
        // Leaves time for a further question to appear, so that its absence afterwards means
        // something.
        rig.Lobby.Step(20);
        Assert.Null(rig.TopMessage);
    }

    [Fact]
    public void No_to_the_retry_closes_the_popup_and_sends_nothing_more()
    {
        var p = rig.Open("ANA");
        p.inputTeam!.Text = "Santos";
        // One failure is enough: a retry sent in spite of the answer would succeed and raise the
        // count to two.
        rig.Web.Script("POST", FakeWebApi.ProfileSavePath, new RouteScript { FailuresBeforeSuccess = 1 });
        CloseAndWait(p);
        rig.Lobby.Drive(() => rig.TopMessage is not null, "the retry question");
        rig.Lobby.Step(30);
        rig.Click(rig.TopMessage!.buttonNo!);
        rig.Lobby.Drive(() => !p.Exists(), "the close");
        rig.Lobby.Step(30);
        Assert.Equal(1, rig.Count(FakeWebApi.ProfileSavePath));
        Assert.Null(rig.TopMessage);
    }

    [Fact]
    public void The_your_turn_tag_closes_without_saving_and_edit_avatar_opens_the_editor()
    {
        var p = rig.Open("ANA");
        Assert.False(ProfileRig.On(p.tagYourTurn));
        p.SetTagYourTurn(true);
        rig.Click(p.buttonEditAvatar!);
        rig.Lobby.Step(20);
        Assert.Contains(PopupManager.popupStack, o => o.Name.StartsWith(PopupNewEditAvatar.PopupName, StringComparison.Ordinal));
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        rig.Lobby.Step(5);
        // An unsaved change is made first, so that closing by the tag shows it being dropped where
        // the normal closing button would save it.
        p.inputTeam!.Text = "Santos";
        rig.Click(p.tagYourTurn!.GetComponent<Button>()!);
        rig.Lobby.Drive(() => !p.Exists(), "the close");
        Assert.Equal(0, rig.Count(FakeWebApi.ProfileSavePath));
    }

    [Fact]
    public void A_new_avatar_of_the_player_replaces_the_shown_picture()
    {
        var p = rig.Open("ANA");
        var sprite = Sprite.Pill("new avatar");
        // The open popup must react to the assignment itself, since no frame is stepped before the
        // check.
        Globals.playerAvatarSprite = sprite;
        Assert.Same(sprite, p.imageAvatar!.Sprite);
        p.close();
        rig.Lobby.Drive(() => !p.Exists(), "the close");
        // A popup still listening after its close would be called here with its objects gone.
        // There is no assertion: the test relies on nothing being thrown and on the rig's check
        // for logged errors.
        Globals.playerAvatarSprite = Sprite.Pill("after");
    }
}
