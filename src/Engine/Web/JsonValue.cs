using System.Globalization;
using System.Text.Json;

namespace Blastline.Engine;

public enum JsonKind { Missing, Null, Object, Array, String, Number, Bool }

/// <summary>
/// One value of a parsed JSON document. Asking for a member or element that is not there gives a
/// missing value instead of throwing, so lookups chain: <c>doc["items"][2]["url"].Text</c>.
/// </summary>
public readonly struct JsonValue
{
    readonly JsonElement element; // default (Undefined) is the missing value
    // Arrays of objects are walked from the start on each index; the elements are listed once instead.
    readonly ArrayItems? items;

    internal JsonValue(JsonElement element)
    {
        this.element = element;
        items = element.ValueKind == JsonValueKind.Array ? new ArrayItems() : null;
    }

    sealed class ArrayItems
    {
        JsonElement[]? all;

        public JsonElement[] Of(JsonElement array)
        {
            if (all != null) return all;
            var list = new JsonElement[array.GetArrayLength()];
            int i = 0;
            foreach (var e in array.EnumerateArray()) list[i++] = e;
            return all = list;
        }
    }

    public static JsonValue Missing => default;

    public JsonKind Kind => element.ValueKind switch
    {
        JsonValueKind.Object => JsonKind.Object,
        JsonValueKind.Array => JsonKind.Array,
        JsonValueKind.String => JsonKind.String,
        JsonValueKind.Number => JsonKind.Number,
        JsonValueKind.True or JsonValueKind.False => JsonKind.Bool,
        JsonValueKind.Null => JsonKind.Null,
        _ => JsonKind.Missing,
    };

    /// <summary>Not in the document at all (an absent member, an index past the end).</summary>
    public bool IsMissing => element.ValueKind == JsonValueKind.Undefined;

    /// <summary>A JSON null literal.</summary>
    public bool IsNull => element.ValueKind == JsonValueKind.Null;

    public bool IsObject => element.ValueKind == JsonValueKind.Object;

    public bool IsArray => element.ValueKind == JsonValueKind.Array;

    /// <summary>The member of an object; missing for an absent key or a value that is no object. A repeated key gives its last value.</summary>
    public JsonValue this[string key]
        => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var v) ? new JsonValue(v) : default;

    /// <summary>The element of an array; missing out of range or for a value that is no array.</summary>
    public JsonValue this[int index]
    {
        get
        {
            if (items == null || index < 0) return default;
            var all = items.Of(element);
            return index < all.Length ? new JsonValue(all[index]) : default;
        }
    }

    /// <summary>Elements of an array or members of an object; 0 for anything else.</summary>
    public int Count => element.ValueKind switch
    {
        JsonValueKind.Array => element.GetArrayLength(),
        JsonValueKind.Object => CountMembers(element),
        _ => 0,
    };

    static int CountMembers(JsonElement e)
    {
        int n = 0;
        foreach (var _ in e.EnumerateObject()) n++;
        return n;
    }

    /// <summary>The member names of an object in document order; empty for anything else.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            if (element.ValueKind != JsonValueKind.Object) yield break;
            foreach (var p in element.EnumerateObject()) yield return p.Name;
        }
    }

    /// <summary>
    /// Text form: a string as it stands (unquoted, escapes resolved), a number as written
    /// ("1.50" stays "1.50"), "true"/"false", an object or array as its JSON text. Null and
    /// missing both give "" so a null field reads like an absent one; tell them apart with
    /// <see cref="IsNull"/> and <see cref="IsMissing"/>.
    /// </summary>
    public string Text => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString() ?? "",
        JsonValueKind.Number or JsonValueKind.Object or JsonValueKind.Array => element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "",
    };

    public override string ToString() => Text;

    /// <summary>A number (or a string holding one) as an integer; the default otherwise.</summary>
    public int AsInt(int defaultValue = 0)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int n)) return n;
        if (element.ValueKind == JsonValueKind.String && int.TryParse(element.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        return defaultValue;
    }

    /// <summary>A number (or a string holding one) as a float; the default otherwise.</summary>
    public float AsFloat(float defaultValue = 0f)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double d)) return (float)d;
        if (element.ValueKind == JsonValueKind.String && float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        return defaultValue;
    }

    /// <summary>true/false as such; the default for anything else.</summary>
    public bool AsBool(bool defaultValue = false) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => defaultValue,
    };
}
