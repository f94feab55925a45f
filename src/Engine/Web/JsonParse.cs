using System.Text.Json;

namespace Blastline.Engine;

/// <summary>
/// A JSON text parsed off the game thread, so a large document costs the frame nothing.
/// Routines wait with <c>yield return Wait.For(parse)</c>, then read <see cref="Value"/> or
/// <see cref="Error"/>.
/// </summary>
public sealed class JsonParse : IAsyncOperation
{
    volatile bool completed;

    // Written by the worker before `completed`, read only after it.
    JsonValue value;
    JsonException? error;

    JsonParse() { }

    /// <summary>Starts reading the text (fetched on the worker too, so decoding it is off the frame).</summary>
    public static JsonParse Start(Func<string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parse = new JsonParse();
        _ = Task.Run(() => parse.Run(text));
        return parse;
    }

    void Run(Func<string> text)
    {
        try
        {
            value = JsonReader.Parse(text() ?? "");
        }
        catch (JsonException e)
        {
            error = e;
        }
        catch (Exception e)
        {
            error = new JsonException(e.Message, e);
        }
        completed = true; // last: publishes the above
    }

    public bool IsDone => completed;

    /// <summary>The document; missing before completion or when the text is not JSON.</summary>
    public JsonValue Value => completed ? value : default;

    /// <summary>Why the text is not JSON (the reader's own message); null while running and on success.</summary>
    public JsonException? Error => completed ? error : null;
}
