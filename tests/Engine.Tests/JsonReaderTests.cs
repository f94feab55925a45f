/*
 * Pins how JsonReader parses text and how JsonValue answers lookups. Most tests walk from one
 * shared parsed document by slash-separated paths and compare kind, text, count or converted
 * value. A lookup that finds nothing gives a Missing value instead of throwing, so a path may run
 * on past it. The remaining tests parse their own text, where Parse throws on bad input and
 * TryParse returns false.
 */
using System.Text.Json;

namespace Blastline.Engine.Tests;

public class JsonReaderTests
{
    /// <summary>
    /// In a raw string the backslashes reach the parser untouched, so the escapes are decoded by
    /// the reader and not by C#. The key dup stands twice on purpose.
    /// </summary>
    const string Doc = """
        {
          "name": "Blastline",
          "escaped": "line\nnext \"q\" \u00e9",
          "price": 1.50,
          "big": 1e3,
          "neg": -7,
          "on": true,
          "off": false,
          "nothing": null,
          "empty": "",
          "list": [10, "b", [true], {"k": 2}],
          "obj": {"a": 1, "b": {"c": "deep"}},
          "dup": 1, "dup": 2
        }
        """;

    /// <summary>
    /// Parsed once and shared by the tests, which only read it.
    /// </summary>
    static readonly JsonValue Root = JsonReader.Parse(Doc);

    /// <summary>
    /// A part that reads as an integer is used as an index, any other as a key: list/3/k is the key
    /// k of the fourth element. So obj/0 asks an object for an element, and list/-1 tries a
    /// negative index. An empty path has no parts and gives the root.
    /// </summary>
    static JsonValue At(string path)
    {
        var v = Root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            v = int.TryParse(part, out int i) ? v[i] : v[part];
        return v;
    }

    /// <summary>
    /// Numbers keep their spelling, so 1.50 does not become 1.5; strings come unescaped, arrays as
    /// their JSON text. Of two equal keys the last wins. Null, missing and the empty string share
    /// the text "", so only the kind tells them apart.
    /// </summary>
    [Theory]
    [InlineData("name", JsonKind.String, "Blastline")]
    [InlineData("escaped", JsonKind.String, "line\nnext \"q\" é")]
    [InlineData("price", JsonKind.Number, "1.50")]
    [InlineData("big", JsonKind.Number, "1e3")]
    [InlineData("neg", JsonKind.Number, "-7")]
    [InlineData("on", JsonKind.Bool, "true")]
    [InlineData("off", JsonKind.Bool, "false")]
    [InlineData("nothing", JsonKind.Null, "")]
    [InlineData("empty", JsonKind.String, "")]
    [InlineData("list/0", JsonKind.Number, "10")]
    [InlineData("list/1", JsonKind.String, "b")]
    [InlineData("list/2/0", JsonKind.Bool, "true")]
    [InlineData("list/3/k", JsonKind.Number, "2")]
    [InlineData("obj/b/c", JsonKind.String, "deep")]
    [InlineData("list/2", JsonKind.Array, "[true]")]
    [InlineData("dup", JsonKind.Number, "2")]
    [InlineData("absent", JsonKind.Missing, "")]
    [InlineData("list/4", JsonKind.Missing, "")]
    [InlineData("list/-1", JsonKind.Missing, "")]
    [InlineData("name/x", JsonKind.Missing, "")]
    [InlineData("obj/0", JsonKind.Missing, "")]
    [InlineData("absent/deeper/3", JsonKind.Missing, "")]
    [InlineData("nothing/x", JsonKind.Missing, "")]
    public void Lookups_give_kind_and_text(string path, JsonKind kind, string text)
    {
        var v = At(path);
        Assert.Equal(kind, v.Kind);
        Assert.Equal(text, v.Text);
        Assert.Equal(text, v.ToString());
        Assert.Equal(kind == JsonKind.Missing, v.IsMissing);
        Assert.Equal(kind == JsonKind.Null, v.IsNull);
    }

    /// <summary>
    /// Both dup entries are counted, which makes the root 13 and not 12. Scalars and missing values
    /// count as 0.
    /// </summary>
    [Theory]
    [InlineData("list", 4)]
    [InlineData("obj", 2)]
    [InlineData("list/2", 1)]
    [InlineData("name", 0)]
    [InlineData("absent", 0)]
    [InlineData("", 13)]
    public void Count_is_elements_or_members(string path, int count)
    {
        Assert.Equal(count, At(path).Count);
    }

    /// <summary>
    /// No conversion throws; what does not fit gives the default. 1.50 as an int is 0, not a
    /// truncated 1, and true is not read as the number 1.
    /// </summary>
    [Theory]
    [InlineData("neg", -7, -7f, false)]
    [InlineData("price", 0, 1.5f, false)]
    [InlineData("on", 0, 0f, true)]
    [InlineData("name", 0, 0f, false)]
    [InlineData("absent", 0, 0f, false)]
    public void Scalars_convert_with_defaults(string path, int asInt, float asFloat, bool asBool)
    {
        var v = At(path);
        Assert.Equal(asInt, v.AsInt());
        Assert.Equal(asFloat, v.AsFloat());
        Assert.Equal(asBool, v.AsBool());
    }

    [Fact]
    public void Keys_are_in_document_order()
    {
        Assert.Equal(new[] { "a", "b" }, At("obj").Keys);
        // A value that is not an object has an empty list of keys, not null.
        Assert.Empty(At("list").Keys);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\": }")]
    [InlineData("[1, 2,]")]
    [InlineData("{'single': 1}")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("undefined")]
    public void Text_that_is_not_json_fails_to_parse(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json throws
        // for malformed text; Throws would insist on the exact type.
        Assert.ThrowsAny<JsonException>(() => JsonReader.Parse(text));
        Assert.False(JsonReader.TryParse(text, out var value));
        // Even after a failure the out value can be used and answers as Missing.
        Assert.True(value.IsMissing);
    }

    [Theory]
    [InlineData("42", JsonKind.Number, "42")]
    [InlineData("\"top\"", JsonKind.String, "top")]
    [InlineData("null", JsonKind.Null, "")]
    [InlineData("[]", JsonKind.Array, "[]")]
    public void Any_value_can_be_the_whole_document(string text, JsonKind kind, string shown)
    {
        Assert.True(JsonReader.TryParse(text, out var value));
        Assert.Equal(kind, value.Kind);
        Assert.Equal(shown, value.Text);
    }

    [Fact]
    public void Null_text_does_not_parse()
    {
        // Null is treated as text that does not parse, with no exception for the caller to catch.
        Assert.False(JsonReader.TryParse(null, out var value));
        Assert.True(value.IsMissing);
    }
}
