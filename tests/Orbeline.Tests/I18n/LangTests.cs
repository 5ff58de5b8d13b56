using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.State;

namespace Orbeline.Tests.I18n;

public sealed class LangTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public LangTests() => AppRun.Begin();

    public void Dispose() => _folder.Dispose();

    private Lang Load(string xml)
    {
        string name = "lang-" + Guid.NewGuid().ToString("N");
        File.WriteAllText(_folder.File(name + Lang.FileExtension), xml);
        return new Lang(_folder.File(name));
    }

    [Fact]
    public void Values_are_the_text_of_their_element_with_references_resolved_and_markup_removed()
    {
        var table = Load("""
            <?xml version="1.0" encoding="utf-8"?>
            <!-- a comment before the root is fine -->
            <anything>
              <s name="Amp">Fish &amp;amp; chips</s>
              <s name="Char">&#233;l&#xE9;vation</s>
              <other name="Nested">Turn <b>left</b> now<!-- not shown --></other>
              <s name="Cdata"><![CDATA[a < b]]></s>
              <s>no name</s>
              <s name="Spaced">  kept as written  </s>
            </anything>
            """);

        Assert.True(table.IsLoaded);
        Assert.Equal("Fish &amp; chips", table.Strings["Amp"]);
        Assert.Equal("élévation", table.Strings["Char"]);
        Assert.Equal("Turn left now", table.Strings["Nested"]);
        Assert.Equal("a < b", table.Strings["Cdata"]);
        Assert.Equal("no name", table.Strings[""]);
        Assert.Equal("  kept as written  ", table.Strings["Spaced"]);
        Assert.False(table.Strings.ContainsKey("amp"));
    }

    [Fact]
    public void A_root_without_children_is_an_empty_table()
    {
        var table = Load("<root>\n</root>");

        Assert.True(table.IsLoaded);
        Assert.Empty(table.Strings);
    }

    [Theory]
    [InlineData("repeated key", """<r><s name="A">1</s><s name="A">2</s></r>""")]
    [InlineData("comment in the root", """<r><s name="A">1</s><!-- no --></r>""")]
    [InlineData("text in the root", """<r>loose<s name="A">1</s></r>""")]
    [InlineData("processing instruction in the root", """<r><?pi x?><s name="A">1</s></r>""")]
    [InlineData("DTD with an entity", """<!DOCTYPE r [<!ENTITY e "boom">]><r><s name="A">&e;</s></r>""")]
    [InlineData("external entity", """<!DOCTYPE r [<!ENTITY e SYSTEM "file:///etc/passwd">]><r><s name="A">&e;</s></r>""")]
    [InlineData("bad XML", """<r><s name="A">1</r>""")]
    [InlineData("undeclared entity", """<r><s name="A">&nbsp;</s></r>""")]
    [InlineData("two roots", """<r><s name="A">1</s></r><r/>""")]
    [InlineData("no root", """<?xml version="1.0"?><!-- only a comment -->""")]
    [InlineData("empty file", "")]
    [InlineData("malformed declaration", """<?xml version="1.0x"?><r><s name="A">1</s></r>""")]
    public void A_faulty_file_fails_as_a_whole_and_the_table_in_use_stays(string fault, string xml)
    {
        ParametreScript.InstallLanguage(Load("""<r><s name="A">before</s></r>"""));
        var before = ParametreScript.lang;

        var table = Load(xml);
        ParametreScript.InstallLanguage(table);

        Assert.False(table.IsLoaded, fault);
        Assert.Empty(table.Strings);
        Assert.Same(before, ParametreScript.lang);
        Assert.Equal("before", ParametreScript.getString("A"));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("""<?xml version="1.0" encoding="utf-8"?>""" + "\n<!-- nothing -->\n<?pi x?>\n", true)]
    [InlineData("<!-- unclosed", false)]
    [InlineData("loose text", false)]
    public void A_file_without_a_root_element_is_reported_as_no_language(string xml, bool noLanguage)
    {
        Log.Clear();

        Load(xml);

        Assert.Equal(noLanguage, Log.Contains("OrbelineLog Lang The specified language does not exist: "));
        Assert.Equal(!noLanguage, Log.Contains("OrbelineLog Lang could not load "));
    }

    [Fact]
    public void A_missing_file_fails_with_its_log_line()
    {
        var table = new Lang(_folder.File("absent"));

        Assert.False(table.IsLoaded);
        Assert.True(Log.Contains("OrbelineLog Lang The specified language does not exist: "));
    }

    [Fact]
    public void Reloading_replaces_the_table()
    {
        var table = Load("""<r><s name="A">1</s></r>""");
        File.WriteAllText(_folder.File("second.xml"), """<r><s name="B">2</s></r>""");

        table.setLanguage(_folder.File("second"));

        Assert.Equal(new[] { "B" }, table.Strings.Keys);
    }
}
