/*
 * Checks shipped text against the font files and the codepoints the window loads. ShippedTexts
 * lazily yields each text with its source, and the main test splits it into code points and looks
 * each up in three sets: regular face, bold face and loaded atlases. Gaps are gathered and
 * reported together at the end. A second test shows that the character map reader can tell present
 * from absent, without which the main test would prove little.
 */
using System.Text;
using System.Text.Json;
using RoninCity.Desktop.UI;
using RoninCity.Engine;

namespace RoninCity.Desktop.Tests.UI;

/// <summary>
/// Every character the game can put on screen from its shipped texts (scenes, prefabs, the offline pages, the key
/// caps) has a glyph in both faces of the game's font and in the atlases the window loads. A missing one draws as
/// '?', which is how RATE THE GAME once showed five question marks for its stars.
/// </summary>
public class ShippedTextGlyphTests
{
    private static readonly string Content = TempGame.RepositoryContent();

    [Fact]
    public void Every_character_of_every_shipped_text_is_in_the_font_and_its_atlases()
    {
        var regular = FontCharacterMap.Read(File.ReadAllBytes(Path.Combine(Content, "fonts", "DejaVuSans.ttf")));
        var bold = FontCharacterMap.Read(File.ReadAllBytes(Path.Combine(Content, "fonts", "DejaVuSans-Bold.ttf")));
        var loaded = new HashSet<int>(FontSet.LoadedCodepoints);
        var missing = new List<string>();
        int texts = 0;
        foreach (var (where, text) in ShippedTexts())
        {
            texts++;
            // Runes join surrogate pairs into one code point, the unit the font sets use.
            foreach (var rune in text.EnumerateRunes())
            {
                int c = rune.Value;
                // Control characters such as line breaks are not looked up.
                if (c < 32) continue;
                string lacks = (regular.Contains(c) ? "" : " regular face") + (bold.Contains(c) ? "" : " bold face") + (loaded.Contains(c) ? "" : " loaded atlases");
                if (lacks.Length > 0) missing.Add($"{where}: U+{c:X4} '{rune}' is missing from the{lacks} (\"{Short(text)}\")");
            }
        }
        // An empty or shortened walk would find nothing missing and pass, so a minimum number of
        // texts is required.
        Assert.True(texts > 500, $"only {texts} texts found: the walk over the content went wrong");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void The_font_check_finds_a_character_the_font_has_not()
    {
        var regular = FontCharacterMap.Read(File.ReadAllBytes(Path.Combine(Content, "fonts", "DejaVuSans.ttf")));
        Assert.Contains('A', regular);
        Assert.Contains(0x2605, regular);
        // A CJK ideograph: DejaVu Sans has none.
        Assert.DoesNotContain(0x4E00, regular);
    }

    private static IEnumerable<(string where, string text)> ShippedTexts()
    {
        // By default the parser throws on comments and trailing commas.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var folder in new[] { "scenes", "prefabs" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, folder), "*.json", SearchOption.AllDirectories))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8), options);
                var strings = new List<string>();
                // Takes string values at any depth, shown on screen or not, so the check is wider
                // than the visible text.
                Strings(doc.RootElement, strings);
                foreach (var s in strings) yield return (Path.GetRelativePath(Content, file), s);
            }
        var urls = new UrlOpener(_ => false, Content);
        foreach (var page in Directory.EnumerateFiles(Path.Combine(Content, "web"), "*.html"))
        {
            // Windows gives backslashes here; the lookup gets forward slashes on each platform.
            var relative = Path.GetRelativePath(Content, page).Replace('\\', '/');
            yield return (relative, urls.OfflineText(relative)!);
        }
        foreach (var key in Enum.GetValues<Key>()) yield return ("key cap " + key, ShortcutCap.Label(key));
    }

    private static void Strings(JsonElement e, List<string> into)
    {
        // Numbers, booleans and nulls hold no text and fall through; property names are not
        // collected either.
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Add(e.GetString()!); break;
            case JsonValueKind.Array: foreach (var item in e.EnumerateArray()) Strings(item, into); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Strings(p.Value, into); break;
        }
    }

    /// <summary>
    /// Line breaks are replaced so that each gap stays on one line of the failure message.
    /// </summary>
    private static string Short(string s) => (s.Length > 40 ? s[..40] + "..." : s).Replace("\n", " / ");
}
