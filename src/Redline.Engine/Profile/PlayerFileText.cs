using System;
using System.Text;
using System.Text.Json;

namespace Redline.Engine.Profile;

/// <summary>
/// The text of a file the game keeps for the player (profile, settings, best times): UTF-8, with the
/// byte-order mark some editors save allowed; comments and trailing commas are forgiven in its JSON.
/// </summary>
public static class PlayerFileText
{
    static readonly UTF8Encoding strictUtf8 = new(false, true);

    public static readonly JsonDocumentOptions jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The bytes after any byte-order mark; false with the reason when they are not UTF-8.</summary>
    public static bool TryUtf8(byte[] bytes, out ReadOnlyMemory<byte> text, out string? problem)
    {
        text = bytes;
        problem = null;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        try
        {
            strictUtf8.GetCharCount(text.Span);
            return true;
        }
        catch (DecoderFallbackException e)
        {
            problem = $"it is not UTF-8 text (a bad byte at offset {e.Index + (bytes.Length - text.Length)})";
            return false;
        }
    }

    /// <summary>The file's JSON; null with the reason when it is not UTF-8 text or not JSON.</summary>
    public static JsonDocument? ParseJson(byte[] bytes, out string? problem)
    {
        if (!TryUtf8(bytes, out var text, out problem)) return null;
        try
        {
            return JsonDocument.Parse(text, jsonOptions);
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return null;
        }
    }
}
