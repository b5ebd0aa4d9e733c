using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tunara.Platform;

/// <summary>
/// Writes the plain forms of stored values (the ones <see cref="PlainFieldReader"/> reads) with the
/// same writer settings as <see cref="FieldJson"/>, so the text is the serializer's to the byte: a
/// saved document written here reads and compares the same as before. A value with anything else in
/// it (a non-finite number, a field of an open type, a configuration asset at the top) is left to the
/// serializer whole.
/// </summary>
internal static class PlainFieldWriter
{
    // Deeper values than any document of the game holds are left to the serializer, which has its own limit.
    private const int MaxDepth = 32;

    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        MaxDepth = 64,
    };

    /// <summary>The compact text of <paramref name="value"/>'s stored fields, or null when it is not all plain.</summary>
    public static string? TryWrite(object value)
    {
        var type = value.GetType();
        if (PlainFieldReader.KindOf(type) != PlainFieldReader.Kind.Record || !Writable(value, type, 0))
            return null;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Options))
            Write(w, value, type);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Checked before anything is written, so a value is written whole here or not at all.
    private static bool Writable(object? value, Type type, int depth)
    {
        if (depth > MaxDepth)
            return false;
        switch (PlainFieldReader.KindOf(type))
        {
            case PlainFieldReader.Kind.Float:
                return float.IsFinite((float)value!);
            case PlainFieldReader.Kind.Double:
                return double.IsFinite((double)value!);
            case PlainFieldReader.Kind.Int or PlainFieldReader.Kind.Long or PlainFieldReader.Kind.Byte or PlainFieldReader.Kind.Bool
                or PlainFieldReader.Kind.String or PlainFieldReader.Kind.Vector or PlainFieldReader.Kind.Event:
                return true;
            case PlainFieldReader.Kind.Enum:
                return Enum.GetUnderlyingType(type) != typeof(ulong);
            case PlainFieldReader.Kind.Reference:
                return value is not ConfigAsset;
            case PlainFieldReader.Kind.List:
                if (value is null)
                    return true;
                var element = PlainFieldReader.ElementOf(type)!;
                foreach (var item in (IEnumerable)value)
                {
                    if (!Writable(item, element, depth + 1))
                        return false;
                }
                return true;
            case PlainFieldReader.Kind.Record:
                if (value is null)
                    return true;
                foreach (var f in StoredFields.Of(type))
                {
                    if (!Writable(f.GetValue(value), f.FieldType, depth + 1))
                        return false;
                }
                return true;
            default:
                return false;
        }
    }

    private static void Write(Utf8JsonWriter w, object? value, Type type)
    {
        switch (PlainFieldReader.KindOf(type))
        {
            case PlainFieldReader.Kind.Float:
                w.WriteNumberValue((float)value!);
                break;
            case PlainFieldReader.Kind.Double:
                w.WriteNumberValue((double)value!);
                break;
            case PlainFieldReader.Kind.Bool:
                w.WriteBooleanValue((bool)value!);
                break;
            case PlainFieldReader.Kind.String:
                if (value is null)
                    w.WriteNullValue();
                else
                    w.WriteStringValue((string)value);
                break;
            case PlainFieldReader.Kind.Int or PlainFieldReader.Kind.Long or PlainFieldReader.Kind.Byte or PlainFieldReader.Kind.Enum:
                // Whole numbers read the same whatever their width; an enum is stored as its number.
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case PlainFieldReader.Kind.Vector:
                WriteVector(w, value!);
                break;
            case PlainFieldReader.Kind.Event:
                if (value is null)
                    w.WriteNullValue();
                else
                {
                    w.WriteStartArray();
                    w.WriteEndArray();
                }
                break;
            case PlainFieldReader.Kind.Reference:
                if (value is IAsset { AssetPath: { } path })
                {
                    w.WriteStartObject();
                    w.WriteString("asset", path);
                    w.WriteEndObject();
                }
                else
                    w.WriteNullValue();
                break;
            case PlainFieldReader.Kind.List:
                if (value is null)
                {
                    w.WriteNullValue();
                    break;
                }
                var element = PlainFieldReader.ElementOf(type)!;
                w.WriteStartArray();
                foreach (var item in (IEnumerable)value)
                    Write(w, item, element);
                w.WriteEndArray();
                break;
            default:
                if (value is null)
                {
                    w.WriteNullValue();
                    break;
                }
                w.WriteStartObject();
                foreach (var f in StoredFields.Of(type))
                {
                    w.WritePropertyName(StoredFields.NameOf(f));
                    Write(w, f.GetValue(value), f.FieldType);
                }
                w.WriteEndObject();
                break;
        }
    }

    // Non-finite members are written as text, as the serializer's vector converters write them.
    private static void WriteVector(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case Vector2 v:
                FieldJson.VectorReader.Write(w, ("x", v.X), ("y", v.Y));
                break;
            case Vector3 v:
                FieldJson.VectorReader.Write(w, ("x", v.X), ("y", v.Y), ("z", v.Z));
                break;
            case Vector4 v:
                FieldJson.VectorReader.Write(w, ("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W));
                break;
            case Quaternion q:
                FieldJson.VectorReader.Write(w, ("x", q.X), ("y", q.Y), ("z", q.Z), ("w", q.W));
                break;
        }
    }
}
