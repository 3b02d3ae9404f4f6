/*
 * Feeds literal strings to LanguageFile.Parse, with no engine host or disk involved, and pins the
 * line format through the key/text table it returns.
 */
namespace Vantor.Tests.ui.Localization;

public class LanguageFileTests
{
    /// <summary>
    /// The key ends at the first equals sign, but the text starts after the first blank of the
    /// whole line. So "Menu.Play = Jogar" keeps a blank in its key and gives "= Jogar", and a line
    /// with no blank gives the whole line as text.
    /// </summary>
    [Theory]
    [InlineData("Menu.Play= Jogar", "Menu.Play", "Jogar")]
    [InlineData("Menu.Play=Jogar", "Menu.Play", "Menu.Play=Jogar")]
    [InlineData("Menu.Play = Jogar", "Menu.Play ", "= Jogar")]
    [InlineData("Title= Vantor: conquista=glória", "Title", "Vantor: conquista=glória")]
    [InlineData("Empty= ", "Empty", "")]
    [InlineData("Two= Linha um\\nLinha dois", "Two", "Linha um\nLinha dois")]
    [InlineData("Lead=  two blanks", "Lead", " two blanks")]
    public void One_line_defines_the_key_before_the_first_equals_and_the_text_after_the_first_blank(string line, string key, string text)
    {
        var table = LanguageFile.Parse(line);
        Assert.Equal(text, Assert.Single(table, e => e.Key == key).Value);
    }

    [Theory]
    [InlineData("# Menu.Play= comentário")]
    [InlineData("no equals sign here")]
    [InlineData("")]
    public void Comments_and_lines_without_equals_define_nothing(string line) =>
        Assert.Empty(LanguageFile.Parse(line));

    [Fact]
    public void Crlf_and_lf_files_give_the_same_table_even_mixed()
    {
        // The body holds a comment, an empty line and a literal backslash-n in B, so three entries
        // must remain whichever line ending is used.
        const string body = "# cabeçalho\nA= um\nB= dois\\ntrês\n\nC= ação";
        var lf = LanguageFile.Parse(body);
        var crlf = LanguageFile.Parse(body.Replace("\n", "\r\n", StringComparison.Ordinal));
        var mixed = LanguageFile.Parse("# cabeçalho\r\nA= um\nB= dois\\ntrês\r\n\nC= ação\r\n");
        Assert.Equal(3, lf.Count);
        Assert.Equal(lf, crlf);
        Assert.Equal(lf, mixed);
        Assert.Equal("dois\ntrês", lf["B"]);
        Assert.Equal("ação", crlf["C"]);
    }
}
