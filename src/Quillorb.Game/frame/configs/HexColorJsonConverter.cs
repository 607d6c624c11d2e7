/*
 * Converts between Color and hex text for the fields that name it in a JsonConverter attribute,
 * leaving the parsing to Color.FromHex.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillorb.Engine.Rendering;

/// <summary>Reads and writes a colour as "#RRGGBB" or "#RRGGBBAA", the way designers write them.</summary>
public sealed class HexColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A JSON null also arrives here, because Color is a value type, and is refused like a
        // number or an object.
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"expected a colour string \"#RRGGBB\" or \"#RRGGBBAA\", got {reader.TokenType}");
        }

        var text = reader.GetString()!;
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException ex)
        {
            // Rethrown as the serializer's own exception type, with the cause kept inside.
            throw new JsonException(ex.Message, ex);
        }
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex());
}
