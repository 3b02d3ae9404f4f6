/*
 * Drives the Profanity filter through its two word lists, its remote settings and its built-in
 * entries. The table tests first overwrite the static lists through Lists, then compare Check and
 * Replace with hand-written results. The remote tests plug a scripted settings source into
 * SupportPlatform and fire an update to see what the lists become. The last tests leave the lists
 * alone and so rely on the built-in ones being in place when a test begins. Because the lists are
 * static, a test that needs particular entries must set them before its first check.
 */
using System.Text.RegularExpressions;
using Quarnel;

namespace Vantor.Tests.support;

public partial class ProfanityTests : FreshWorldTest
{
    /// <summary>
    /// Assigns both static lists whole, so nothing of the built-in entries remains. ToList copies
    /// the arrays, which keeps Soft and Hard unchanged whatever happens to the filter's own lists.
    /// </summary>
    private static void Lists(string[] soft, string[] hard)
    {
        Profanity.softProfanityWords = soft.ToList();
        Profanity.hardProfanityWords = hard.ToList();
    }

    private static readonly string[] Soft = ["bobo", "tolo"];
    /// <summary>
    /// Repeats the soft entries, so a soft hit is also a hard hit, and adds two that the soft pass
    /// must ignore. "11" serves the row where masking itself brings a hard entry to light.
    /// </summary>
    private static readonly string[] Hard = ["bobo", "tolo", "chato", "11"];

    /// <summary>
    /// Soft entries match when no letter adjoins them: "bobo123" hits, "bobos" does not. Hard
    /// entries also match inside words and across separators, which are masked too: "c.h.a.t.o" is
    /// nine characters and becomes nine asterisks. Full Replace runs the soft pass first: "1bobo1"
    /// turns into "1****1", then "11" matches over the asterisks and all six characters are masked.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string, string> Cases => new()
    {
        // text, what it shows, soft Check, hard Check, soft Replace, full Replace
        { "", "empty text", false, false, "", "" },
        { "BÓBÔ", "a soft entry in capitals with accents", true, true, "****", "****" },
        { "bobolandia", "a soft entry inside a longer word", false, true, "bobolandia", "****landia" },
        { "bobo123", "a soft entry followed by digits", true, true, "****123", "****123" },
        { "bobos", "a soft entry followed by a letter", false, true, "bobos", "****s" },
        { "que c.h.a.t.o hein", "a hard entry with dots between its letters", false, true, "que c.h.a.t.o hein", "que ********* hein" },
        { "é c h a t o mesmo", "a hard entry with spaces between its letters", false, true, "é c h a t o mesmo", "é ********* mesmo" },
        { "Você é chato, não?", "accents around a hard entry", false, true, "Você é chato, não?", "Você é *****, não?" },
        { "bobo1bobo", "soft, digit, soft", true, true, "****1bobo", "****1****" },
        // "11" is only there once the soft pass has masked what stood between the digits.
        { "1bobo1", "the hard pass sees across the soft asterisks", true, true, "1****1", "******" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Texts_are_checked_and_masked_as_the_lists_say(string text, string what, bool soft, bool hard, string softReplaced, string replaced)
    {
        Lists(Soft, Hard);
        Assert.True(soft == Profanity.Check(text, true), what + ": soft check");
        Assert.True(hard == Profanity.Check(text, false), what + ": hard check");
        // Without the second argument Check combines both modes, so it must be true when either of
        // the two expected values is.
        Assert.Equal(soft || hard, Profanity.Check(text));
        Assert.Equal(softReplaced, Profanity.Replace(text, true));
        Assert.Equal(replaced, Profanity.Replace(text));
        // Masking swaps characters one for one, so the length must survive even when separators
        // are swallowed.
        Assert.Equal(text.Length, Profanity.Replace(text).Length);
    }

    /// <summary>
    /// Entries are applied in list order to text that is already partly masked. With "abcd" first,
    /// "xabcdefx" becomes "x****efx" and "cdef" no longer finds its c and d. With "cdef" first, the
    /// result is "xab****x" and "abcd" is the one that fails.
    /// </summary>
    [Theory]
    [InlineData(new[] { "abcd", "cdef" }, "xabcdefx", "x****efx")]
    [InlineData(new[] { "cdef", "abcd" }, "xabcdefx", "xab****x")]
    public void List_order_decides_how_much_of_two_overlapping_entries_is_masked(string[] hard, string text, string expected)
    {
        Lists([], hard);
        Assert.Equal(expected, Profanity.Replace(text));
    }

    [Fact]
    public void Entries_outside_a_to_z_and_digits_never_match_and_never_throw()
    {
        // Read as regular expressions, "(" and "[a" would throw and "(a+)+$" would backtrack
        // enormously on the long run of a's ending in "!". The others occur literally in the texts
        // below, so a plain search would find them.
        string[] odd = ["caça", "a-b", "(", "[a", "(a+)+$", "a b"];
        Lists(odd, odd);
        foreach (var text in new[] { "caça", "a-b", "(", "[a", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!", "a b" })
        {
            Assert.False(Profanity.Check(text), text);
            Assert.Equal(text, Profanity.Replace(text));
        }
    }

    [Fact]
    public void A_remote_update_replaces_both_lists_and_missing_keys_empty_them()
    {
        var remote = new ScriptedRemoteSettings();
        SupportPlatform.RemoteSettings = remote;
        Profanity.Init();
        // Repeated calls must not add a subscriber, or one remote update would be handled several
        // times.
        Profanity.Init();
        Profanity.Init();
        Assert.Equal(1, remote.Subscribers);

        // The lists arrive as comma-separated text, where doubled and trailing commas yield empty
        // pieces that must be dropped. The hard list is joined from two keys.
        remote.Values[Profanity.KeySoft] = "bobo,,tolo,";
        remote.Values[Profanity.KeyHard1] = "chato,x(y";
        remote.Values[Profanity.KeyHard2] = "";
        remote.Fire();
        Assert.Equal(["bobo", "tolo"], Profanity.softProfanityWords);
        Assert.Equal(["chato"], Profanity.hardProfanityWords); // the empty second piece and the odd entry dropped
        Assert.Equal("bem *****", Profanity.Replace("bem chato"));

        // A missing key counts as an empty list: the earlier remote words do not linger and the
        // built-in ones do not return, so the text below passes unmasked.
        remote.Values.Clear();
        remote.Fire();
        Assert.Empty(Profanity.softProfanityWords);
        Assert.Empty(Profanity.hardProfanityWords);
        Assert.False(Profanity.Check("bobo chato"));
        Assert.Equal("bobo chato", Profanity.Replace("bobo chato"));
    }

    [Fact]
    public void Init_subscribes_once_in_a_world_across_visits_to_the_mode_choice()
    {
        var remote = new ScriptedRemoteSettings();
        using var game = new GameHost();
        SupportPlatform.RemoteSettings = remote;
        game.Host.Scenes.Register("Empty", _ => { });
        // Loads the scene anew and calls Init on three visits. The subscription has to outlast the
        // scene change without being doubled.
        for (int visit = 0; visit < 3; visit++)
        {
            game.Host.Scenes.LoadScene("Empty");
            Profanity.Init();
            game.Step();
        }
        Assert.Equal(1, remote.Subscribers);
        Assert.True(Profanity.Initialized);
    }

    /// <summary>
    /// The form demanded of a built-in entry: 2 to 14 characters, lower-case a to z or digits. The
    /// generated method is why the class is partial.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]{2,14}$")]
    private static partial Regex EntryForm();

    [Fact]
    public void The_built_in_lists_have_the_form_and_every_soft_entry_is_hard()
    {
        var lists = Profanity.BuiltIn();
        Assert.NotEmpty(lists.Soft);
        Assert.NotEmpty(lists.Hard);
        Assert.Equal("anus", lists.Soft[0]);
        Assert.Equal("anus", lists.Hard[0]);
        foreach (var entry in lists.Soft.Concat(lists.Hard)) Assert.Matches(EntryForm(), entry);
        var hard = lists.Hard.ToHashSet();
        // Keeps the soft list a subset of the hard one, so what the soft check refuses the hard
        // check has an entry for as well.
        Assert.All(lists.Soft, e => Assert.Contains(e, hard));
        // The filter starts with them.
        Assert.Equal(lists.Soft, Profanity.softProfanityWords);
        Assert.Equal(lists.Hard, Profanity.hardProfanityWords);
    }

    [Theory]
    [InlineData("computador")]
    [InlineData("Análise do canal")]
    [InlineData("Cuidado com a Paula, ela ataca pela Ásia!")]
    [InlineData("Obrigado, boa partida a todos")]
    [InlineData("Good game, that was a classic attack")]
    [InlineData("Jogador123")]
    public void Everyday_words_and_names_pass_the_built_in_lists(string text)
    {
        // Hard entries match inside longer words, so ordinary text can hold one by accident. A new
        // built-in entry that is too short or too common would show up here, with the text as the
        // failure message.
        Assert.False(Profanity.Check(text), text);
        Assert.Equal(text, Profanity.Replace(text));
    }

    [Fact]
    public void The_built_in_lists_refuse_a_nickname_and_mask_chat()
    {
        Assert.True(Profanity.Check("Merda99"));
        Assert.Equal("que ***** de jogada", Profanity.Replace("que merda de jogada"));
    }
}
