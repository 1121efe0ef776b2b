using System.Text;
using System.Text.Json;

namespace RoninCity.Engine;

/// <summary>Kinds of value in a content file.</summary>
public enum ContentNodeKind { Object, Array, String, Number, True, False, Null }

/// <summary>A property of a content object: its name, the line of the name, and its value.</summary>
public sealed record ContentProperty(string Name, int Line, ContentNode Value);

/// <summary>
/// A JSON value read from a content file, with the line it starts on (1-based), so that every error can name its line.
/// Objects keep their properties in file order (component order and child order follow the file).
/// </summary>
public sealed class ContentNode
{
    private ContentNode(ContentNodeKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public ContentNodeKind Kind { get; }
    public int Line { get; }

    /// <summary>The text of a string, or the raw text of a number.</summary>
    public string Text { get; private init; } = "";

    public IReadOnlyList<ContentProperty> Properties { get; private init; } = Array.Empty<ContentProperty>();
    public IReadOnlyList<ContentNode> Items { get; private init; } = Array.Empty<ContentNode>();

    public bool IsNull => Kind == ContentNodeKind.Null;

    /// <summary>The property of that name, or null.</summary>
    public ContentProperty? Property(string name)
    {
        foreach (var p in Properties) if (p.Name == name) return p;
        return null;
    }

    /// <summary>A readable name of the kind, for "expected X, found Y" messages.</summary>
    public string KindName => Kind switch
    {
        ContentNodeKind.Object => "an object",
        ContentNodeKind.Array => "a list",
        ContentNodeKind.String => "a string",
        ContentNodeKind.Number => "a number",
        ContentNodeKind.True or ContentNodeKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>Reads a whole file's text. Comments and trailing commas are allowed; duplicate keys are not.</summary>
    /// <exception cref="ContentException">The text is not well-formed JSON (the message names the line).</exception>
    public static ContentNode Parse(byte[] utf8, string displayFile)
    {
        int start = utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? 3 : 0;
        var span = new ReadOnlySpan<byte>(utf8, start, utf8.Length - start);
        var lines = LineStarts(span);
        // The reader only trips over bad bytes when it decodes a string, with an exception that names no line.
        if (Utf8Problem(span, lines, out int badLine) is { } notUtf8)
            throw new ContentException(new ContentLocation(displayFile, badLine), notUtf8);
        var reader = new Utf8JsonReader(span, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 256,
        });
        try
        {
            if (!reader.Read()) throw new ContentException(new ContentLocation(displayFile, 1), "the file is empty");
            var root = ReadValue(ref reader, lines, displayFile);
            if (reader.Read())
                throw new ContentException(new ContentLocation(displayFile, LineOf(lines, reader.TokenStartIndex)), "unexpected text after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            throw new ContentException(new ContentLocation(displayFile, line), "bad JSON: " + CleanJsonMessage(e.Message));
        }
    }

    public static ContentNode Parse(string text, string displayFile) => Parse(Encoding.UTF8.GetBytes(text), displayFile);

    private static ContentNode ReadValue(ref Utf8JsonReader reader, List<long> lines, string file)
    {
        int line = LineOf(lines, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var props = new List<ContentProperty>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = reader.GetString()!;
                    int keyLine = LineOf(lines, reader.TokenStartIndex);
                    foreach (var p in props)
                        if (p.Name == name)
                            throw new ContentException(new ContentLocation(file, keyLine), $"the key '{name}' appears twice (first on line {p.Line})");
                    reader.Read();
                    props.Add(new ContentProperty(name, keyLine, ReadValue(ref reader, lines, file)));
                }
                return new ContentNode(ContentNodeKind.Object, line) { Properties = props };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<ContentNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref reader, lines, file));
                return new ContentNode(ContentNodeKind.Array, line) { Items = items };
            }
            case JsonTokenType.String:
                return new ContentNode(ContentNodeKind.String, line) { Text = reader.GetString()! };
            case JsonTokenType.Number:
                return new ContentNode(ContentNodeKind.Number, line) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new ContentNode(ContentNodeKind.True, line);
            case JsonTokenType.False:
                return new ContentNode(ContentNodeKind.False, line);
            case JsonTokenType.Null:
                return new ContentNode(ContentNodeKind.Null, line);
            default:
                throw new ContentException(new ContentLocation(file, line), $"unexpected {reader.TokenType}");
        }
    }

    /// <summary>
    /// Why <paramref name="text"/> is not UTF-8, with the <paramref name="line"/> of the first bad byte, or null when it is.
    /// Every content reader checks with this before it decodes, so bad bytes never turn silently into replacement characters.
    /// </summary>
    public static string? Utf8Problem(ReadOnlySpan<byte> text, out int line) => Utf8Problem(text, LineStarts(text), out line);

    private static string? Utf8Problem(ReadOnlySpan<byte> text, List<long> lines, out int line)
    {
        line = 0;
        int bad = FirstInvalidUtf8(text);
        if (bad < 0) return null;
        line = LineOf(lines, bad);
        return $"the file is not valid UTF-8 text (byte 0x{text[bad]:X2} at column {bad - lines[line - 1] + 1}); save it as UTF-8";
    }

    /// <summary>The offset of the first byte that is not part of valid UTF-8, or -1 when the text is valid.</summary>
    public static int FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return -1;
        int i = 0;
        while (i < text.Length)
        {
            if (System.Buffers.OperationStatus.Done != Rune.DecodeFromUtf8(text[i..], out _, out int used)) return i;
            i += used;
        }
        return -1;
    }

    private static List<long> LineStarts(ReadOnlySpan<byte> text)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < text.Length; i++) if (text[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineOf(List<long> starts, long offset)
    {
        int i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    // System.Text.Json appends "Path: $ | LineNumber: 3 | BytePositionInLine: 4." - the line is already in front.
    private static string CleanJsonMessage(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var s = cut > 0 ? message[..cut] : message;
        return s.TrimEnd(' ', '.');
    }
}
