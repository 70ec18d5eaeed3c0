using System.Text.Json;

namespace Dicemarch.Server.Rooms;

/// <summary>Reading the short arrays of a checkpoint field by field, with a clear error for anything else.</summary>
internal static class CompactJson
{
    public static void Start(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Expected an array.");
    }

    /// <summary>Moves to the next field; false, standing on the array's end, when there is none.</summary>
    public static bool TryNext(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("The array ends early.");
        return reader.TokenType != JsonTokenType.EndArray;
    }

    public static void Next(ref Utf8JsonReader reader)
    {
        if (!TryNext(ref reader)) throw new JsonException("The array is short of a field.");
    }

    /// <summary>Past the last field: the array must end here.</summary>
    public static void End(ref Utf8JsonReader reader)
    {
        if (TryNext(ref reader)) throw new JsonException("The array has a field too many.");
    }

    public static int AsInt(ref Utf8JsonReader reader) => reader.TokenType == JsonTokenType.Number ? reader.GetInt32() : throw new JsonException("Expected a number.");

    public static long AsLong(ref Utf8JsonReader reader) => reader.TokenType == JsonTokenType.Number ? reader.GetInt64() : throw new JsonException("Expected a number.");

    public static int? AsNullableInt(ref Utf8JsonReader reader) => reader.TokenType == JsonTokenType.Null ? null : AsInt(ref reader);

    public static string? AsText(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw new JsonException("Expected text."),
    };

    public static void WriteText(Utf8JsonWriter writer, string? text)
    {
        if (text is null) writer.WriteNullValue();
        else writer.WriteStringValue(text);
    }
}
