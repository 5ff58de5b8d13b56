/*
 * Exercises the language-file reader `Lang` on small XML documents, most of them written to a
 * temporary folder by `Load` and read back from disk. The tests look at three results: whether the
 * table loaded, which strings it holds, and which line went to the log. Expected values are either
 * spelled out or, for the tricky corners of XML, taken from `FrameworkXmlTable`, so the two
 * readers must accept and refuse the same inputs. One test also goes through the static
 * `ParametreScript`, whose installed table outlives a single `Lang`.
 */
using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.State;

namespace Orbeline.Tests.I18n;

public sealed class LangTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each row of a theory included,
    /// so this runs before every case and each has a folder of its own.
    /// </summary>
    public LangTests() => AppRun.Begin();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Writes the text as UTF-8 and has `Lang` read it in its constructor. A refused file does not
    /// throw here: the caller learns of it from `IsLoaded`.
    /// </summary>
    private Lang Load(string xml)
    {
        // A fresh name per call lets one test load several files without overwriting the first.
        string name = "lang-" + Guid.NewGuid().ToString("N");
        File.WriteAllText(_folder.File(name + Lang.FileExtension), xml);
        // The path goes in without its extension, which `Lang` adds itself; passing the full file
        // name would look for a file that does not exist.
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
        // References are resolved in one pass: `&amp;amp;` gives `&` followed by the plain text
        // `amp;`, so the value still reads `&amp;`. Resolving the result again would wrongly give
        // a bare `&`.
        Assert.Equal("Fish &amp; chips", table.Strings["Amp"]);
        Assert.Equal("élévation", table.Strings["Char"]);
        Assert.Equal("Turn left now", table.Strings["Nested"]);
        Assert.Equal("a < b", table.Strings["Cdata"]);
        // An element without a `name` attribute is kept under the empty key, not refused; a second
        // one would count as a repeated key.
        Assert.Equal("no name", table.Strings[""]);
        Assert.Equal("  kept as written  ", table.Strings["Spaced"]);
        // Keys are case-sensitive: only `Amp` was defined.
        Assert.False(table.Strings.ContainsKey("amp"));
    }

    /// <summary>The corners of XML a hand-written reader gets wrong, each read as the framework's reader reads it.</summary>
    [Theory]
    [InlineData("line ends", "<r><s name=\"A\">one\r\ntwo\rthree</s><s name=\"B\"><![CDATA[x\r\ny]]></s></r>")]
    [InlineData("attribute white space", "<r><s name=\"a\tb\r\nc&#9;d\">1</s></r>")]
    [InlineData("single quotes and entities", "<r><s name='A' other=\"&quot;'\">&lt;&gt;&apos;&quot;&#x1F6F0;</s></r>")]
    [InlineData("declaration, standalone", "<?xml version=\"1.0\" encoding=\"UTF-8\" standalone=\"yes\"?>\n<r/>")]
    [InlineData("declaration in the wrong order", "<?xml encoding=\"UTF-8\" version=\"1.0\"?><r/>")]
    [InlineData("declaration after white space", " <?xml version=\"1.0\"?><r/>")]
    [InlineData("version 1.1", "<?xml version=\"1.1\"?><r/>")]
    [InlineData("stylesheet instruction", "<?xml-stylesheet href=\"a\"?><r/>")]
    [InlineData("comment with a double dash", "<r><s name=\"A\">1<!-- a -- b --></s></r>")]
    [InlineData("comment ending in three dashes", "<r><s name=\"A\">1<!-- a ---></s></r>")]
    [InlineData("]]> in text", "<r><s name=\"A\">a ]]> b</s></r>")]
    [InlineData("lone ] and >", "<r><s name=\"A\">a ] > b</s></r>")]
    [InlineData("NUL reference", "<r><s name=\"A\">&#0;</s></r>")]
    [InlineData("surrogate reference", "<r><s name=\"A\">&#xD800;</s></r>")]
    [InlineData("control character", "<r><s name=\"A\">a\u0001b</s></r>")]
    [InlineData("non-character", "<r><s name=\"A\">a\uFFFEb</s></r>")]
    [InlineData("attribute given twice", "<r><s name=\"A\" name=\"B\">1</s></r>")]
    [InlineData("attributes not apart", "<r><s name=\"A\"x=\"B\">1</s></r>")]
    [InlineData("< in an attribute", "<r><s name=\"A<\">1</s></r>")]
    [InlineData("undeclared prefix", "<r><p:s name=\"A\">1</p:s></r>")]
    [InlineData("declared prefix", "<r xmlns:p=\"urn:p\"><p:s name=\"A\" p:x=\"1\">1</p:s></r>")]
    [InlineData("xml: attribute", "<r><s name=\"A\" xml:lang=\"fr\">1</s></r>")]
    [InlineData("mismatched end tag", "<r><s name=\"A\">1</t></r>")]
    [InlineData("end tag with white space", "<r><s name=\"A\">1</s  ></r  >")]
    [InlineData("name starting with a digit", "<r><1s name=\"A\">1</1s></r>")]
    [InlineData("non-ASCII names", "<résumé><été name=\"A\">1</été></résumé>")]
    [InlineData("CDATA in the root", "<r><![CDATA[x]]></r>")]
    [InlineData("text after the root", "<r/>x")]
    [InlineData("comment and instruction after the root", "<r/><!-- c --><?pi?>")]
    [InlineData("unknown markup", "<r><!FOO></r>")]
    [InlineData("bare ampersand", "<r><s name=\"A\">a & b</s></r>")]
    [InlineData("nested elements and mixed content", "<r><s name=\"A\">a<b>b<c>c</c></b><!-- x --><?p q?>d</s></r>")]
    public void Tricky_files_are_read_as_the_framework_reads_them(string fault, string xml)
    {
        // Null means the framework's reader, or the table rules applied on top of it, refused the
        // text. Rows therefore carry no expected result, and a new one needs only its XML.
        var expected = FrameworkXmlTable.Read(xml);

        var table = Load(xml);

        // Reads as `(expected != null) == table.IsLoaded`: both accept or both refuse. The message
        // names the row and which way the framework went.
        Assert.True(expected != null == table.IsLoaded, fault + (expected == null ? ": the framework refuses it" : ": the framework reads it"));
        if (expected != null) Assert.Equal(expected, table.Strings);
    }

    [Fact]
    public void Elements_nested_past_any_language_file_are_refused_without_exhausting_the_stack()
    {
        // The tags are balanced, so the XML is well formed and only its depth of 100,000 can cause
        // the refusal. A reader recursing once per level could overflow the stack, which .NET
        // cannot catch: the whole test run would die, not just this test.
        var table = Load("<r><s name=\"A\">" + string.Concat(Enumerable.Repeat("<b>", 100_000)) + string.Concat(Enumerable.Repeat("</b>", 100_000)) + "</s></r>");

        Assert.False(table.IsLoaded);
    }

    /// <summary>Files past what any language file needs are refused, and quickly: the reader's work grows with the file, not faster.</summary>
    [Theory]
    [InlineData("too many attributes", 17, 0)]
    [InlineData("300 000 attributes", 300_000, 0)]
    [InlineData("longer than the bound of a million characters", 1, 1 << 20)]
    public void Files_past_the_bounds_are_refused_at_once(string fault, int attributes, int textLength)
    {
        var xml = new System.Text.StringBuilder("<r><s name=\"A\"");
        // Counting starts at 1 because `name` is already the first attribute: 17 gives `name` plus
        // `a1` to `a16`. The names all differ, so the refusal cannot come from a repeated
        // attribute.
        for (int i = 1; i < attributes; i++) xml.Append(" a").Append(i).Append("=\"1\"");
        xml.Append('>').Append('x', textLength).Append("</s></r>");
        // Started once the text is built, so the time covers writing the file and reading it.
        // Comparing each of 300,000 attributes with those before it would take some 45 billion
        // comparisons, far beyond the three seconds allowed.
        var started = System.Diagnostics.Stopwatch.StartNew();

        var table = Load(xml.ToString());

        Assert.False(table.IsLoaded, fault);
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(3), fault + ": refused after " + started.Elapsed);
    }

    [Fact]
    public void A_root_without_children_is_an_empty_table()
    {
        var table = Load("<root>\n</root>");

        // A failed load leaves `Strings` empty too, so only `IsLoaded` tells a valid empty table
        // from a refused file.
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
        // A good table has to be installed first, so that there is something for the faulty one to
        // displace.
        ParametreScript.InstallLanguage(Load("""<r><s name="A">before</s></r>"""));
        var before = ParametreScript.lang;

        var table = Load(xml);
        ParametreScript.InstallLanguage(table);

        Assert.False(table.IsLoaded, fault);
        // Nothing read before the fault survives: in the row with a comment in the root, `A` was
        // already complete when the comment came.
        Assert.Empty(table.Strings);
        // Compares references: the very same table must still be installed, not an equal copy.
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
        // Both checks below search the whole log, so a line left by an earlier load could satisfy
        // one or break the other.
        Log.Clear();

        Load(xml);

        // The two messages exclude each other. Input that ends cleanly with no root, be it empty
        // or only a declaration, comments and instructions, counts as no language; an unclosed
        // comment or loose text is a load error.
        Assert.Equal(noLanguage, Log.Contains("OrbelineLog Lang The specified language does not exist: "));
        Assert.Equal(!noLanguage, Log.Contains("OrbelineLog Lang could not load "));
    }

    [Fact]
    public void A_missing_file_fails_with_its_log_line()
    {
        // Nothing was written under this name, and the constructor must report that through the
        // log and `IsLoaded` instead of throwing.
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

        // The second file's keys replace the first's and are not merged with them: `A` must be
        // gone.
        Assert.Equal(new[] { "B" }, table.Strings.Keys);
    }
}
