/*
 * Writers put the element name first and then one value, so each call yields a complete element,
 * except that StartDocument and StartArray leave an open container for the caller to fill and
 * close. Readers look the name up in a parsed document, so element order does not matter to them.
 * An absent element gives the caller's fallback, or null for documents and arrays, while a value
 * of the wrong type throws. Dates pass through ToMilliseconds and FromMilliseconds, which keep
 * both directions in UTC.
 */
using MongoDB.Bson;
using MongoDB.Bson.IO;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Small helpers shared by the save file and the item file: writing elements in a fixed order and reading
/// them back by name, with absent elements leaving the record's default.
/// </summary>
internal static class BsonFields
{
    public static void String(IBsonWriter w, string name, string? value)
    {
        w.WriteName(name);
        if (value == null) w.WriteNull();
        else w.WriteString(value);
    }

    public static void Int(IBsonWriter w, string name, int value)
    {
        w.WriteName(name);
        w.WriteInt32(value);
    }

    public static void Bool(IBsonWriter w, string name, bool value)
    {
        w.WriteName(name);
        w.WriteBoolean(value);
    }

    /// <summary>UTC milliseconds since 1970; the earliest instant becomes its negative offset.</summary>
    public static void Date(IBsonWriter w, string name, DateTime value)
    {
        w.WriteName(name);
        w.WriteDateTime(ToMilliseconds(value));
    }

    public static long ToMilliseconds(DateTime value)
    {
        // A local time is shifted to UTC, but an unspecified one keeps its clock reading and is
        // only marked UTC; left unmarked, a conversion would treat it as local and move it by the
        // machine's offset.
        if (value.Kind == DateTimeKind.Local) value = value.ToUniversalTime();
        else if (value.Kind == DateTimeKind.Unspecified) value = DateTime.SpecifyKind(value, DateTimeKind.Utc);
        return BsonUtils.ToMillisecondsSinceEpoch(value);
    }

    public static DateTime FromMilliseconds(long ms)
        => DateTime.SpecifyKind(BsonUtils.ToDateTimeFromMillisecondsSinceEpoch(ms), DateTimeKind.Utc);

    /// <summary>Starts an embedded document under a name, or writes null and returns false.</summary>
    public static bool StartDocument(IBsonWriter w, string name, object? value)
    {
        w.WriteName(name);
        if (value == null)
        {
            // The null completes the element, so after false the caller must write neither content
            // nor an end; after true it must call WriteEndDocument.
            w.WriteNull();
            return false;
        }
        w.WriteStartDocument();
        return true;
    }

    /// <summary>
    /// Same contract as StartDocument, closed with WriteEndArray.
    /// </summary>
    public static bool StartArray(IBsonWriter w, string name, object? value)
    {
        w.WriteName(name);
        if (value == null)
        {
            w.WriteNull();
            return false;
        }
        w.WriteStartArray();
        return true;
    }

    // ---- Reading ----

    public static string? ReadString(BsonDocument d, string name, string? fallback)
    {
        if (!d.TryGetValue(name, out var v)) return fallback;
        // A stored null stays null here, unlike in the number, flag and date readers, so a null
        // written by String is not replaced by the fallback.
        if (v.IsBsonNull) return null;
        return v.AsString;
    }

    /// <summary>
    /// Accepts any of three numeric types. A value outside the int range, such as 3000000000,
    /// throws OverflowException instead of wrapping, and a double drops its fraction, so 2.9 gives
    /// 2.
    /// </summary>
    public static int ReadInt(BsonDocument d, string name, int fallback)
    {
        if (!d.TryGetValue(name, out var v) || v.IsBsonNull) return fallback;
        return v.BsonType switch
        {
            BsonType.Int32 => v.AsInt32,
            BsonType.Int64 => checked((int)v.AsInt64),
            BsonType.Double => checked((int)v.AsDouble),
            _ => throw new FormatException($"Element \"{name}\" holds {v.BsonType}, not a whole number."),
        };
    }

    public static bool ReadBool(BsonDocument d, string name, bool fallback)
    {
        if (!d.TryGetValue(name, out var v) || v.IsBsonNull) return fallback;
        return v.AsBoolean;
    }

    public static DateTime ReadDate(BsonDocument d, string name, DateTime fallback)
    {
        if (!d.TryGetValue(name, out var v) || v.IsBsonNull) return fallback;
        return FromMilliseconds(v.AsBsonDateTime.MillisecondsSinceEpoch);
    }

    public static TEnum ReadEnum<TEnum>(BsonDocument d, string name, TEnum fallback) where TEnum : struct, Enum
    {
        if (!d.TryGetValue(name, out var v) || v.IsBsonNull) return fallback;
        // The element is known to be present and not null here, so the 0 is never returned as a
        // fallback.
        int raw = ReadInt(d, name, 0);
        var value = (TEnum)Enum.ToObject(typeof(TEnum), raw);
        // Enum.ToObject accepts any number, so an undeclared value must be caught here before it
        // reaches the record.
        if (Enum.IsDefined(value)) return value;
        Log.Warning($"Saved element \"{name}\" holds {raw}, which is no {typeof(TEnum).Name}; {fallback} is used.");
        return fallback;
    }

    /// <summary>The embedded document under a name; null when absent or null.</summary>
    public static BsonDocument? ReadDocument(BsonDocument d, string name)
    {
        if (!d.TryGetValue(name, out var v) || v.IsBsonNull) return null;
        return v.AsBsonDocument;
    }

    public static BsonArray? ReadArray(BsonDocument d, string name)
    {
        if (!d.TryGetValue(name, out var v) || v.IsBsonNull) return null;
        return v.AsBsonArray;
    }
}
