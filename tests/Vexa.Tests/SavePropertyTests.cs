/*
 * Random documents are built from CsCheck generators, saved through the store, opened again by
 * name and compared value by value. Small generators for text, floats and vectors are combined
 * into parts and preference lists, and those into the two whole documents. `RoundTrips` drives the
 * save and the reopening, and `Difference` walks both objects and returns the path of the first
 * mismatch. Static fields are initialised in textual order, so a generator must stand below the
 * ones it uses. `SaveFuzzTests` draws its source documents from `Document` and `PrefsDocument`, so
 * a change to either changes its cases too.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using CsCheck;
using Tunara.Platform;
using Vexa.PrefsType;

namespace Vexa.Tests;

/// <summary>Generated documents of every field kind, and of the preference lists, read back as they were saved.</summary>
[Collection(VexaStatics.Name)]
public class SavePropertyTests
{
    // Any UTF-16 text: astral code points, controls, NUL, quotes and lone surrogate halves.
    private static readonly Gen<string> Text = Gen.Frequency(
            (4, Gen.Char.Select(c => c.ToString())),
            (2, Gen.Int[0x10000, 0x10FFFF].Select(char.ConvertFromUtf32)),
            (1, Gen.OneOf<string>("\0", "\"", "\\", "\u2028", "\r\n", "NaN", "}")))
        .Array[0, 12].Select(parts => string.Concat(parts));

    /// <summary>
    /// The weights 3 and 2 give about two draws in five to CsCheck's special values, which plain
    /// random floats would seldom hit.
    /// </summary>
    private static readonly Gen<float> Single = Gen.Frequency((3, Gen.Float), (2, Gen.Float.Special));
    private static readonly Gen<double> Double = Gen.Frequency((3, Gen.Double), (2, Gen.Double.Special));

    private static readonly Gen<Vector3> Vector = Gen.Select(Single, Single, Single, (x, y, z) => new Vector3(x, y, z));
    /// <summary>
    /// The four components are drawn freely, so a turn is not normalised; the store has to keep the
    /// numbers, not a valid rotation.
    /// </summary>
    private static readonly Gen<Quaternion> Turn = Gen.Select(Vector, Single, (v, w) => new Quaternion(v, w));
    private static readonly Gen<Color> Tint = Gen.Select(Single, Single, Single, Single, (r, g, b, a) => new Color(r, g, b, a));
    private static readonly Gen<Color32> Paint = Gen.Select(Gen.Byte, Gen.Byte, Gen.Byte, Gen.Byte, (r, g, b, a) => new Color32(r, g, b, a));

    private static readonly Gen<EveryFieldDocument.Part> Part = PartOf(3);

    /// <summary>
    /// The recursion runs while the generator is being built, so `depth` must come down to 0 or it
    /// would not end. `PartOf(3)` gives a part with up to three levels below it, at most 1 + 3 + 9
    /// + 27 = 40 parts.
    /// </summary>
    private static Gen<EveryFieldDocument.Part> PartOf(int depth) =>
        Gen.Select(Gen.Int, Text, Single, depth == 0 ? Gen.Const(new List<EveryFieldDocument.Part>()) : PartOf(depth - 1).List[0, 3],
            (n, label, weight, parts) => new EveryFieldDocument.Part { n = n, label = label, weight = weight, parts = parts });

    /// <summary>
    /// The fields are drawn in four groups, and the tuple positions must match the order of the
    /// generators. `at` has no generator of its own: it takes X and Y of the vector that also fills
    /// `place`.
    /// </summary>
    internal static readonly Gen<EveryFieldDocument> Document =
        Gen.Select(
            Gen.Select(Gen.Int, Gen.Long, Gen.Byte, Single, Double, Text, Gen.Bool, Gen.Enum<EveryFieldDocument.Mood>()),
            Gen.Select(Gen.Int.List[0, 8], Single.List[0, 8], Text.List[0, 5], Gen.Bool.List[0, 5]),
            Gen.Select(Vector, Turn, Tint, Paint),
            Gen.Select(Part, Part.List[0, 3]),
            (a, b, c, d) => new EveryFieldDocument
            {
                whole = a.Item1,
                big = a.Item2,
                small = a.Item3,
                single = a.Item4,
                wide = a.Item5,
                text = a.Item6,
                flag = a.Item7,
                mood = a.Item8,
                wholes = b.Item1,
                singles = b.Item2,
                texts = b.Item3,
                flags = b.Item4,
                at = new Vector2(c.Item1.X, c.Item1.Y),
                place = c.Item1,
                turn = c.Item2,
                tint = c.Item3,
                paint = c.Item4,
                part = d.Item1,
                parts = d.Item2,
            });

    /// <summary>
    /// Builds a list of 0 to 4 entries with one value for each key, so both sides have equal counts
    /// and a reopened document needs no repair. Nothing filters the keys, so they may be empty or
    /// repeated.
    /// </summary>
    private static Gen<TList> Prefs<TList, T>(Gen<T> value) where TList : KeyValuePair<T>, new() =>
        Gen.Select(Text, value).List[0, 4].Select(entries =>
        {
            var list = new TList();
            foreach (var (k, v) in entries)
            {
                list.Keys.Add(k);
                list.Values.Add(v);
            }
            return list;
        });

    /// <summary>
    /// The sprite generator yields null each time, so for sprites the keys vary and the values test
    /// that null survives.
    /// </summary>
    internal static readonly Gen<PlayerPrefs> PrefsDocument =
        Gen.Select(
            Gen.Select(Prefs<IntPrefs, int>(Gen.Int), Prefs<StringPrefs, string>(Text), Prefs<FloatPrefs, float>(Single), Prefs<BoolPrefs, bool>(Gen.Bool)),
            Gen.Select(Prefs<QuaternionPrefs, Quaternion>(Turn), Prefs<Vector2Prefs, Vector2>(Vector.Select(v => new Vector2(v.X, v.Y))), Prefs<Vector3Prefs, Vector3>(Vector)),
            Gen.Select(Prefs<SpritePrefs, Sprite?>(Gen.Const<Sprite?>(() => null)), Prefs<ColorPrefs, Color>(Tint), Prefs<Color32Prefs, Color32>(Paint)),
            (a, b, c) => new PlayerPrefs
            {
                Int = a.Item1,
                String = a.Item2,
                Float = a.Item3,
                Bool = a.Item4,
                Quaternion = b.Item1,
                Vector2 = b.Item2,
                Vector3 = b.Item3,
                Sprite = c.Item1,
                Color = c.Item2,
                Color32 = c.Item3,
            });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Documents_of_every_field_kind_read_back_as_saved(bool encrypt)
    {
        using var w = new VexaWorld(d => d.encrypt = encrypt);
        RoundTrips(Document, "every");
        RoundTrips(PrefsDocument, "prefs");
    }

    private static void RoundTrips<T>(Gen<T> gen, string name) where T : class, ISerializable, new()
    {
        // A generated document did not come from `Open`, so it borrows the path that `Open` gives
        // for this name; saving and reopening then meet in one file.
        var path = File.Open<T>(name).path;
        // All samples share that one file, hence a single thread. With the seed variable unset the
        // seed is null and CsCheck picks its own; setting it replays a failing run.
        gen.Sample(doc =>
        {
            doc.path = path;
            File.Save(doc);
            var back = File.Open<T>(name);
            // Checked before the values, because a file set aside is replaced by defaults and
            // would otherwise show up as a puzzling difference in some field.
            Assert.False(System.IO.File.Exists(path + File.CorruptSuffix), "the saved document was set aside as unreadable");
            var difference = Difference(doc, back, "$");
            Assert.True(difference is null, difference);
        }, iter: 150, threads: 1, seed: Environment.GetEnvironmentVariable("TUNARA_PROPERTY_SEED"), print: doc => FieldJson.Serialize(doc));
    }

    /// <summary>Where two stored values differ, or null. A string reads back in its well-formed form (a lone surrogate
    /// half becomes U+FFFD, as UTF-8 cannot hold it); every NaN is the same NaN; the sign of zero counts.</summary>
    private static string? Difference(object? expected, object? actual, string at)
    {
        switch (expected)
        {
            case null:
                return actual is null ? null : $"{at}: expected null, read {actual}";
            case string s:
                var wellFormed = WellFormed(s);
                return actual is string a && a == wellFormed ? null : $"{at}: expected \"{Escape(wellFormed)}\", read \"{Escape(actual as string)}\"";
            // Bits are compared because `==` would call 0 and -0 equal, although their bits are
            // 0x00000000 and 0x80000000. NaN needs its own test, as its bit pattern may vary.
            case float f:
                return actual is float g && (float.IsNaN(f) ? float.IsNaN(g) : BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(g))
                    ? null : $"{at}: expected {f:R}, read {actual}";
            case double d:
                return actual is double e && (double.IsNaN(d) ? double.IsNaN(e) : BitConverter.DoubleToInt64Bits(d) == BitConverter.DoubleToInt64Bits(e))
                    ? null : $"{at}: expected {d:R}, read {actual}";
            // Taken apart into floats so that each component gets the bitwise rule above; a wrong
            // Y in `at` is reported as `$.at[1]`.
            case Vector2 or Vector3 or Quaternion:
                return Difference(Floats(expected), Floats(actual!), at);
            case IList list:
                if (actual is not IList other || other.Count != list.Count)
                    return $"{at}: expected {list.Count} items, read {(actual as IList)?.Count}";
                for (int i = 0; i < list.Count; i++)
                {
                    if (Difference(list[i], other[i], $"{at}[{i}]") is { } inner)
                        return inner;
                }
                return null;
        }
        var type = expected.GetType();
        // `Equals` on the boxed value also demands the same type, so an int read back as a long
        // would count as a difference.
        if (type.IsPrimitive || type.IsEnum)
            return expected.Equals(actual) ? null : $"{at}: expected {expected}, read {actual}";
        // What remains is a composite such as a document, part, colour or preference list. Its
        // stored fields are compared in turn, and the path grows with each level, as in
        // `$.part.parts[0].weight`.
        foreach (var field in StoredFields.Of(type))
        {
            if (Difference(field.GetValue(expected), field.GetValue(actual), $"{at}.{field.Name}") is { } inner)
                return inner;
        }
        return null;
    }

    private static List<float> Floats(object v) => v switch
    {
        Vector2 a => [a.X, a.Y],
        Vector3 b => [b.X, b.Y, b.Z],
        Quaternion q => [q.X, q.Y, q.Z, q.W],
        _ => throw new ArgumentException(v.GetType().Name),
    };

    private static string WellFormed(string s)
    {
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                // Copies both halves from the high one; this `i++` and the loop's own then step
                // past the pair, so the low half is not taken for a lone one.
                b.Append(s, i++, 2);
                continue;
            }
            b.Append(char.IsSurrogate(s[i]) ? '\uFFFD' : s[i]);
        }
        return b.ToString();
    }

    private static string Escape(string? s) => s is null ? "(not a string)" : string.Concat(s.Select(c => c < 0x20 || c > 0x7E ? $"\\u{(int)c:X4}" : c.ToString()));
}
