using System.Text.Json;

namespace Blastline.Engine;

/// <summary>Parses JSON text into a <see cref="JsonValue"/> the game can walk without exceptions.</summary>
public static class JsonReader
{
    /// <summary>Parses the text; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static JsonValue Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var doc = JsonDocument.Parse(text);
        // A clone outlives the document, so the pooled buffers go back at once.
        return new JsonValue(doc.RootElement.Clone());
    }

    /// <summary>False (and a missing value) when the text is null or not JSON.</summary>
    public static bool TryParse(string? text, out JsonValue value)
    {
        value = default;
        if (text == null) return false;
        try
        {
            value = Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
