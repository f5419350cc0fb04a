/*
 * Wraps one JSON object together with a text saying where it lies, so that the parsers can read
 * fields by name and get a precise error. The readers look a field up through TryGet or Required,
 * check its kind and then its range, and throw what Fault builds at the first bad value. Readers
 * with a fallback use it only when the field is absent or null; a present but wrong value still
 * throws. The struct only refers to the JsonDocument's data, so it must be used before that
 * document is disposed.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json;

namespace Redline.Content;

public static partial class ContentData
{
    /// <summary>Typed reads of one JSON object's fields; every fault names the entry and the field.</summary>
    readonly struct Fields
    {
        readonly JsonElement element;
        readonly string where;

        public Fields(JsonElement element, string where)
        {
            if (element.ValueKind != JsonValueKind.Object) throw new ContentDataException($"{where}: must be a JSON object");
            this.element = element;
            this.where = where;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw f.Fault(...)"
        /// inside expressions too, and the parsers can report checks that span several fields in
        /// the same form.
        /// </summary>
        public ContentDataException Fault(string field, string fault) => new($"{where}: field '{field}': {fault}");

        public bool Has(string field) => TryGet(field, out _);

        public bool Bool(string field, bool fallback)
        {
            if (!TryGet(field, out var v)) return fallback;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fault(field, $"must be true or false, not {Describe(v)}");
            return v.GetBoolean();
        }

        /// <summary>
        /// An explicit null counts as absent: optional readers then take their fallback, and
        /// Required reports the field as missing.
        /// </summary>
        bool TryGet(string field, out JsonElement value) => element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;

        JsonElement Required(string field)
            => TryGet(field, out var value) ? value : throw Fault(field, "is missing");

        public string Text(string field)
        {
            var v = Required(field);
            if (v.ValueKind != JsonValueKind.String) throw Fault(field, "must be a text");
            var s = v.GetString()!;
            if (s.Trim().Length == 0) throw Fault(field, "must not be empty");
            return s;
        }

        float ToNumber(string field, JsonElement v, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Fault(field, $"must be a number, not {Describe(v)}");
            var x = v.GetDouble();
            // Written as "not inside" so that a NaN, for which every comparison is false, would be
            // refused as well. The range is tested on the double, before narrowing to float.
            if (!(x >= min && x <= max)) throw Fault(field, $"{x} is outside {min} to {max}");
            return (float)x;
        }

        public float Number(string field, float min, float max) => ToNumber(field, Required(field), min, max);

        public float Number(string field, float min, float max, float fallback)
            => TryGet(field, out var v) ? ToNumber(field, v, min, max) : fallback;

        public int Int(string field, int min, int max)
        {
            var v = Required(field);
            // TryGetInt64 refuses fractions such as 2.5. Reading 64 bits first means 3000000000 is
            // reported as out of range rather than as not whole, and the cast to int below cannot
            // overflow once the range check has passed.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var x)) throw Fault(field, $"must be a whole number, not {Describe(v)}");
            if (x < min || x > max) throw Fault(field, $"{x} is outside {min} to {max}");
            return (int)x;
        }

        public int Int(string field, int min, int max, int fallback) => TryGet(field, out _) ? Int(field, min, max) : fallback;

        public T Enum<T>(string field) where T : struct, System.Enum
        {
            var s = Text(field);
            // TryParse also accepts a member's number, so "0" could parse and pass IsDefined; the
            // digit test turns it away and keeps the data to names. Case must match. s[0] exists
            // because Text refuses blank strings.
            if (System.Enum.TryParse<T>(s, false, out var value) && System.Enum.IsDefined(value) && !char.IsDigit(s[0])) return value;
            throw Fault(field, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        public JsonElement[] Array(string field, int minCount)
        {
            var v = Required(field);
            if (v.ValueKind != JsonValueKind.Array) throw Fault(field, $"must be a list, not {Describe(v)}");
            var items = new List<JsonElement>();
            foreach (var item in v.EnumerateArray()) items.Add(item);
            if (items.Count < minCount) throw Fault(field, $"needs at least {minCount} entries, has {items.Count}");
            return items.ToArray();
        }

        /// <summary>
        /// The path grows with each nesting, so a fault inside reads like "...: field 'look': field
        /// 'sky': is missing".
        /// </summary>
        public Fields Object(string field) => new(Required(field), $"{where}: field '{field}'");

        public float[] Numbers(string field, int minCount, int maxCount, float min, float max)
        {
            var items = Array(field, minCount);
            if (items.Length > maxCount) throw Fault(field, $"has {items.Length} entries, at most {maxCount} allowed");
            var result = new float[items.Length];
            // Each entry is checked under an indexed name, so a bad third gear is reported as
            // gears[2].
            for (var i = 0; i < items.Length; i++) result[i] = ToNumber($"{field}[{i}]", items[i], min, max);
            return result;
        }

        public (float, float)[] Pairs(string field, int minCount)
        {
            var items = Array(field, minCount);
            var result = new (float, float)[items.Length];
            for (var i = 0; i < items.Length; i++)
            {
                var pair = items[i];
                // The length is checked before pair[0] and pair[1] are read, as indexing past the
                // end of a JSON array throws an exception that names no field.
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw Fault($"{field}[{i}]", "must be a pair [engine speed, power]");
                result[i] = (ToNumber($"{field}[{i}]", pair[0], 0f, 30000f), ToNumber($"{field}[{i}]", pair[1], 0f, 100000f));
            }
            return result;
        }

        public Vector3[] Points(string field, int minCount)
        {
            var items = Array(field, minCount);
            var result = new Vector3[items.Length];
            for (var i = 0; i < items.Length; i++)
            {
                var p = items[i];
                var name = $"{field}[{i}]";
                // The data lists height last, but the vector has it in the middle: [10, 20, 3]
                // becomes (10, 3, 20), and [10, 20] lies at height 0.
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() is not (2 or 3)) throw Fault(name, "must be [x, z] or [x, z, height]");
                var x = ToNumber(name, p[0], -5000f, 5000f);
                var z = ToNumber(name, p[1], -5000f, 5000f);
                var y = p.GetArrayLength() == 3 ? ToNumber(name, p[2], -200f, 200f) : 0f;
                result[i] = new Vector3(x, y, z);
            }
            return result;
        }

        Vector4 ToColour(string field, JsonElement v)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString()!;
                // Six hex digits fit an int, and each byte is shifted out and scaled to 0..1:
                // "#c81e2d" gives 200, 30 and 45, or about (0.78, 0.12, 0.18), with alpha 1.
                if (s.Length == 7 && s[0] == '#' && int.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
                    return new Vector4(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
                throw Fault(field, $"'{s}' is not a colour like \"#c81e2d\"");
            }
            throw Fault(field, $"must be a colour like \"#c81e2d\", not {Describe(v)}");
        }

        public Vector4 Colour(string field) => ToColour(field, Required(field));

        public Vector4 Colour(string field, Vector4 fallback) => TryGet(field, out var v) ? ToColour(field, v) : fallback;

        /// <summary>
        /// Words the value found for an error message. "nothing" covers a null inside a list, such
        /// as [1, null], which the null check on fields does not see.
        /// </summary>
        static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{v.GetString()}\"",
            JsonValueKind.Number => $"the number {v.GetRawText()}",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => "nothing",
        };
    }
}
