/*
 * Checks that JsonText.Parse turns faults into messages a person can follow, with line and column,
 * and that good input still gives a normal document. Faults arrive as a JsonTextException; text
 * and raw bytes are both accepted as input.
 */
using System.Text;
using System.Text.Json;
using Splitrun.Engine.Text;

namespace Splitrun.Engine.Tests.Text;

public class JsonTextTests
{
    /// <summary>
    /// The last test's input has a comment and trailing commas, which the parser's default options
    /// would refuse.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Lines and columns count from 1, and an early end is placed one past the last character:
    /// {"a": 1 has seven characters, so column 8. Columns count characters, not bytes: in the last
    /// row é takes two bytes in UTF-8, yet the escape after it stands at column 12.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"name\": \"a\",\n  \"items\": [\n    {\"kind\": \"finish\"}", "line 4, column 23: the file ends inside the list opened at line 3, column 12 (a ']' is missing)")]
    [InlineData("{\"a\": 1", "line 1, column 8: the file ends inside the object opened at line 1, column 1 (a '}' is missing)")]
    [InlineData("{\"a\": \"half", "the file ends inside the text that starts at line 1, column 7 (a closing '\"' is missing)")]
    [InlineData("{\"a\":", "line 1, column 6: the file ends inside the object opened at line 1, column 1")]
    [InlineData("", "line 1, column 1: the file is empty")]
    [InlineData("{\"a\": 1} x", "line 1, column 10: 'x' follows the end of the file's value")]
    [InlineData("{\"a\": 1,\n \"b\": ?}", "line 2, column 7: '?' cannot stand here")]
    [InlineData("{\"\\ud800\": 1, \"money\": 5}", "line 1, column 3: the escape \\ud800 is half of a character pair (a lone surrogate)")]
    [InlineData("{\"name\": \"é\\udc00\"}", "line 1, column 12: the escape \\udc00 is half")]
    public void AFaultSaysWhatIsWrongAndWhere(string json, string message)
    {
        var e = Assert.Throws<JsonTextException>(() => JsonText.Parse(json, Lenient));

        // Each row gives just a part of the message, so the common opening is checked separately.
        Assert.Contains(message, e.Message);
        Assert.StartsWith("not valid JSON at line ", e.Message);
    }

    [Fact]
    public void InvalidUtf8IsNamedByItsByteAndPlace()
    {
        var bytes = Encoding.UTF8.GetBytes("{\n \"name\": \"ab").Concat(new byte[] { 0xFF, (byte)'"', (byte)'}' }).ToArray();

        var e = Assert.Throws<JsonTextException>(() => JsonText.Parse(bytes, Lenient));

        Assert.Equal("not valid JSON at line 2, column 13: byte 0xFF is not UTF-8 text (the file must be saved as UTF-8)", e.Message);
        // Code that catches JsonException therefore catches this fault too.
        Assert.IsAssignableFrom<JsonException>(e);
    }

    [Fact]
    public void GoodTextReadsAsTheDocumentWouldWithPairedEscapesAndABom()
    {
        // The two escapes are halves of one character and must be accepted together, unlike a lone
        // half. The byte order mark must be skipped, and the comma after 2 must not add a third
        // item.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("// note\n{\"name\": \"\\ud83d\\ude00 ok\", \"list\": [1, 2,],}")).ToArray();

        using var doc = JsonText.Parse(bytes, Lenient);

        Assert.Equal("\U0001F600 ok", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(2, doc.RootElement.GetProperty("list").GetArrayLength());
    }
}
