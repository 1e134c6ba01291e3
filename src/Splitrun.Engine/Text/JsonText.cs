using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Splitrun.Engine.Text;

/// <summary>
/// JSON read from a file a person may have written or a disk may have spoilt. The text is checked before
/// it becomes a document: invalid UTF-8, a lone surrogate escape (which the document only throws on when a
/// value is read, far from the reader's error handling) and a file cut short are each one
/// <see cref="JsonTextException"/> that says, in plain words, what is wrong and where.
/// </summary>
public static class JsonText
{
    /// <summary>Parses <paramref name="utf8"/> (a leading byte-order mark is skipped) into a document.</summary>
    /// <exception cref="JsonTextException">The text is not JSON, or holds a string no reader can return.</exception>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default)
    {
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        Check(utf8.Span, options);
        try
        {
            return JsonDocument.Parse(utf8, options);
        }
        catch (JsonException e)
        {
            // The check reads what the document reads; this is only a guard against the two drifting apart.
            throw new JsonTextException("not JSON the game can read", e.LineNumber + 1 ?? 1, e.BytePositionInLine + 1 ?? 1, e);
        }
    }

    /// <summary>Parses text already in memory (a test, a tool's input).</summary>
    public static JsonDocument Parse(string text, JsonDocumentOptions options = default) => Parse(Encoding.UTF8.GetBytes(text), options);

    private static void Check(ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        if (FirstInvalidUtf8(utf8) is int bad)
            throw At(utf8, bad, string.Create(CultureInfo.InvariantCulture, $"byte 0x{utf8[bad]:X2} is not UTF-8 text (the file must be saved as UTF-8)"));
        if (IsBlank(utf8)) throw new JsonTextException("the file is empty", 1, 1);

        // Read as if more could follow: where the text runs out the reader stops instead of throwing, which
        // tells a file cut short from a fault inside it.
        var reader = new Utf8JsonReader(utf8, isFinalBlock: false, new JsonReaderState(new JsonReaderOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.CommentHandling,
            MaxDepth = options.MaxDepth == 0 ? 64 : options.MaxDepth,
        }));
        // Where each object or list still open was opened, to name the one a file cut short leaves open.
        var open = new Stack<(long At, bool IsObject)>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        open.Push((reader.TokenStartIndex, reader.TokenType == JsonTokenType.StartObject));
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.Pop();
                        break;
                    case JsonTokenType.String or JsonTokenType.PropertyName when reader.ValueIsEscaped:
                        CheckEscapes(utf8, ref reader);
                        break;
                }
            }
        }
        catch (JsonException e) when (e is not JsonTextException)
        {
            long at = ErrorOffset(utf8, e) ?? reader.BytesConsumed;
            if (open.Count == 0 && reader.BytesConsumed > 0)
                throw At(utf8, at, $"{Shown(utf8, at)} follows the end of the file's value (a file holds one value)", e);
            throw At(utf8, at, $"{Shown(utf8, at)} cannot stand here", e);
        }

        var rest = utf8[(int)reader.BytesConsumed..];
        long next = reader.BytesConsumed + (rest.Length - rest.TrimStart(" \t\r\n"u8).Length);
        if (next < utf8.Length && utf8[(int)next] == (byte)'"')
        {
            var (line, column) = Position(utf8, next);
            throw At(utf8, utf8.Length, $"the file ends inside the text that starts at line {line}, column {column} (a closing '\"' is missing)");
        }

        if (open.Count > 0)
        {
            var (at, isObject) = open.Peek();
            var (line, column) = Position(utf8, at);
            throw At(utf8, utf8.Length, isObject
                ? $"the file ends inside the object opened at line {line}, column {column} (a '}}' is missing)"
                : $"the file ends inside the list opened at line {line}, column {column} (a ']' is missing)");
        }
    }

    /// <summary>A string whose escapes spell half a surrogate pair cannot be read back as a .NET string.</summary>
    private static void CheckEscapes(ReadOnlySpan<byte> utf8, ref Utf8JsonReader reader)
    {
        try
        {
            reader.GetString();
        }
        catch (InvalidOperationException)
        {
            long at = reader.TokenStartIndex;
            var token = utf8[(int)at..];
            int escape = token.IndexOf("\\u"u8);
            var shown = escape >= 0 && escape + 6 <= token.Length ? Encoding.ASCII.GetString(token.Slice(escape, 6)) : "\\u";
            throw At(utf8, escape >= 0 ? at + escape : at, $"the escape {shown} is half of a character pair (a lone surrogate): no text can hold it");
        }
    }

    private static long? ErrorOffset(ReadOnlySpan<byte> utf8, JsonException e)
    {
        if (e.LineNumber is not long line || e.BytePositionInLine is not long inLine) return null;
        long offset = 0;
        for (long l = 0; l < line; l++)
        {
            int nl = utf8[(int)offset..].IndexOf((byte)'\n');
            if (nl < 0) return null;
            offset += nl + 1;
        }

        return Math.Min(offset + inLine, utf8.Length);
    }

    private static string Shown(ReadOnlySpan<byte> utf8, long at)
    {
        if (at >= utf8.Length) return "the end of the file";
        Rune.DecodeFromUtf8(utf8[(int)at..], out var rune, out _);
        return Rune.IsControl(rune) || rune.Value > 0xFFFF && !Rune.IsLetterOrDigit(rune)
            ? string.Create(CultureInfo.InvariantCulture, $"the character U+{rune.Value:X4}")
            : $"'{rune}'";
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8) => utf8.TrimStart(" \t\r\n"u8).IsEmpty;

    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> utf8)
    {
        int at = 0;
        while (at < utf8.Length)
        {
            var status = Rune.DecodeFromUtf8(utf8[at..], out _, out int used);
            if (status != OperationStatus.Done) return at;
            at += used;
        }

        return null;
    }

    /// <summary>Line and column (both from 1, the column in characters) of a byte offset.</summary>
    internal static (long Line, long Column) Position(ReadOnlySpan<byte> utf8, long offset)
    {
        long line = 1, lineStart = 0;
        var before = utf8[..(int)Math.Min(offset, utf8.Length)];
        for (int i = 0; i < before.Length; i++)
        {
            if (before[i] == '\n') (line, lineStart) = (line + 1, i + 1);
        }

        long column = 1;
        var inLine = before[(int)lineStart..];
        // Count characters, not bytes: continuation bytes (10xxxxxx) do not start one.
        foreach (var b in inLine)
        {
            if ((b & 0xC0) != 0x80) column++;
        }

        return (line, column);
    }

    private static JsonTextException At(ReadOnlySpan<byte> utf8, long offset, string reason, Exception? inner = null)
    {
        var (line, column) = Position(utf8, offset);
        return new JsonTextException(reason, line, column, inner);
    }
}
