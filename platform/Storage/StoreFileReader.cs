using System.Text.Json;

namespace Contrail.Platform.Storage;

/// <summary>What could be read from a store file: the good values, and what was wrong with the rest.</summary>
internal sealed class StoreFileContents
{
    public readonly List<KeyValuePair<string, int>> Values = new();
    /// <summary>Keys whose value is not a whole number that fits, with the value as written.</summary>
    public readonly List<KeyValuePair<string, string>> BadKeys = new();
    /// <summary>Why the file stops being readable part way (or at all); null when the whole file was read.</summary>
    public string? Damage;

    public bool IsClean => Damage is null && BadKeys.Count == 0;
}

/// <summary>
/// Reads a store file key by key, keeping every value that reads as a whole number: a value of the wrong
/// type costs only its own key, and a file cut short keeps the keys before the cut.
/// </summary>
internal static class StoreFileReader
{
    public static StoreFileContents Read(ReadOnlySpan<byte> bytes)
    {
        var contents = new StoreFileContents();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) { contents.Damage = "the file is empty"; return contents; }
            if (reader.TokenType != JsonTokenType.StartObject) { contents.Damage = "it does not hold an object of keys and values"; return contents; }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return contents;
                string key = reader.GetString()!;
                if (!reader.Read()) break;
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
                {
                    contents.Values.Add(new KeyValuePair<string, int>(key, value));
                    continue;
                }
                string written = Describe(ref reader, bytes);
                contents.BadKeys.Add(new KeyValuePair<string, string>(key, written));
            }
            contents.Damage = "the file ends before its last key";
        }
        catch (JsonException e)
        {
            contents.Damage = "it is not valid JSON (" + Logging.Log.Reason(e) + ")";
        }
        return contents;
    }

    /// <summary>The value under the reader as written in the file (shortened), skipping over objects and arrays.</summary>
    private static string Describe(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes)
    {
        long start = reader.TokenStartIndex;
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        long end = reader.BytesConsumed;
        int length = (int)Math.Min(end - start, 40);
        string text = System.Text.Encoding.UTF8.GetString(bytes.Slice((int)start, length));
        return end - start > 40 ? text + "…" : text;
    }
}
