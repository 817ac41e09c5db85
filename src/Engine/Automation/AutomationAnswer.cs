using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Widgets;

namespace Engine.Automation;

/// <summary>Builds one answer line: {"ok":true,...} or {"ok":false,"error":...}.</summary>
internal static class AutomationAnswer
{
    // Chinese stays readable on the line; control characters (and so line breaks inside texts)
    // are still escaped, which keeps every answer on exactly one line.
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static string Ok(Action<Utf8JsonWriter>? fields = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteBoolean("ok", true);
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string Error(string message)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteBoolean("ok", false);
            w.WriteString("error", message);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static void WriteColour(this Utf8JsonWriter w, string name, Colour colour)
    {
        w.WriteStartArray(name);
        foreach (var b in colour.ToBytes()) w.WriteNumberValue(b);
        w.WriteEndArray();
    }

    public static void WriteImage(this Utf8JsonWriter w, Image image)
    {
        w.WriteColour("colour", image.Colour);
        if (image.Sprite is { } s) w.WriteString("sprite", s.Name);
        else w.WriteNull("sprite");
        w.WriteNumber("fill", image.FillAmount);
    }

    public static void WriteNullableString(this Utf8JsonWriter w, string name, string? value)
    {
        if (value is null) w.WriteNull(name);
        else w.WriteString(name, value);
    }
}

/// <summary>A command that cannot run as given; its message becomes the answer's error.</summary>
internal sealed class CommandException(string message) : Exception(message);
