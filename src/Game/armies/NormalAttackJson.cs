/*
 * Defines the shared serializer options and the two converters they need. NormalAttackEffectData
 * uses them in both directions: BehaviorJson writes the tree as text for Lua, and Clone writes a
 * whole stage and reads it back. Each converter's Read must therefore accept what its Write
 * produces, and a property renamed on one side only would be lost from copies.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>
/// The JSON form of the normal-attack records handed to Lua: every public field under its own name, absent
/// records as null, 3-vectors as {"x","y","z"} and curves as {"keys":[{"time","value","inTangent","outTangent"}]}.
/// The same form round-trips for deep copies.
/// </summary>
public static class NormalAttackJson
{
    /// <summary>
    /// The records keep their data in public fields, which the serializer skips unless
    /// IncludeFields is set. Options cannot be changed after their first use, so converters must be
    /// added here.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Converters = { new Vector3Converter(), new CurveConverter() },
    };

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = Vector3.zero;
            // Null is rejected here too, since a vector is a value type.
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector is an object");
            // Components may come in any order, and a missing one stays zero: {"x":1,"z":3} gives
            // (1, 0, 3). The loop stops on EndObject, where the serializer expects a converter to
            // finish.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                // Runs before the name is checked, so even an unknown property must hold a number
                // or the read throws.
                var f = reader.GetSingle();
                if (name == "x") v.x = f;
                else if (name == "y") v.y = f;
                else if (name == "z") v.z = f;
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            // WriteNumber throws on NaN and infinity, so components must be finite.
            writer.WriteNumber("x", value.x);
            writer.WriteNumber("y", value.y);
            writer.WriteNumber("z", value.z);
            writer.WriteEndObject();
        }
    }

    private sealed class CurveConverter : JsonConverter<AnimCurve>
    {
        public override AnimCurve? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            var keys = new List<CurveKey>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                var prop = reader.GetString();
                reader.Read();
                if (prop != "keys" || reader.TokenType != JsonTokenType.StartArray)
                {
                    // Steps over a nested object or array whole, so that its EndObject is not
                    // taken for the end of the curve.
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    var k = new CurveKey();
                    // The array loop has already consumed the key's StartObject, so this one
                    // begins at the first property name.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var n = reader.GetString();
                        reader.Read();
                        var f = reader.GetSingle();
                        switch (n)
                        {
                            case "time": k.time = f; break;
                            case "value": k.value = f; break;
                            case "inTangent": k.inTangent = f; break;
                            case "outTangent": k.outTangent = f; break;
                        }
                    }
                    keys.Add(k);
                }
            }
            // Keys are passed in file order; a curve without "keys" is built from an empty array.
            return new AnimCurve(keys.ToArray());
        }

        public override void Write(Utf8JsonWriter writer, AnimCurve value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteStartArray("keys");
            // Only the keys are written, so nothing else about a curve passes through Clone. A
            // null curve does not get here, because the serializer writes null itself.
            foreach (var k in value.keys)
            {
                writer.WriteStartObject();
                writer.WriteNumber("time", k.time);
                writer.WriteNumber("value", k.value);
                writer.WriteNumber("inTangent", k.inTangent);
                writer.WriteNumber("outTangent", k.outTangent);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
    }
}
