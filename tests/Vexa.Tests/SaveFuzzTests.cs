using System.Collections;
using System.Text;
using CsCheck;
using Tunara.Fuzzing;
using Tunara.Platform;

namespace Vexa.Tests;

/// <summary>
/// Valid saved files of both forms, damaged by the mutator: opening one never throws, answers a document
/// the game can use and save again, and keeps a file it cannot read aside, byte for byte.
/// </summary>
[Collection(VexaStatics.Name)]
public class SaveFuzzTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damaged_files_open_as_usable_documents_and_unreadable_or_repaired_ones_are_kept_aside(bool encrypt)
    {
        using var w = new VexaWorld(d => d.encrypt = encrypt);
        int cases = Mutator.Cases(1000) / 2;
        var mutator = new Mutator(encrypt ? 7 : 6);
        var documents = SavePropertyTests.Document.Array[3].Generate(new PCG(encrypt ? 11u : 10u), null, out _);
        var prefs = SavePropertyTests.PrefsDocument.Array[3].Generate(new PCG(encrypt ? 13u : 12u), null, out _);
        int kept = 0;
        for (int i = 0; i < cases; i++)
        {
            kept += i % 2 == 0
                ? Case(w, mutator, "every", documents[i / 2 % documents.Length], encrypt, i)
                : Case(w, mutator, "prefs", prefs[i / 2 % prefs.Length], encrypt, i);
        }
        // A fuzzer whose damage never reaches the reader, or never stops it, tests little.
        Assert.InRange(kept, cases / 20, cases - cases / 20);
    }

    private static int Case<T>(VexaWorld w, Mutator mutator, string name, T source, bool encrypt, int index) where T : class, ISerializable, new()
    {
        var path = File.Open<T>(name).path;
        var text = FieldJson.Serialize(source);
        // The encrypted form is damaged either outside, in its stream and cipher text, or inside, in the JSON it holds.
        byte[] damaged = encrypt && index % 4 == 1 && mutator.TryMutateJson(Encoding.UTF8.GetBytes(text), out var json)
            ? SaveStream.Write(Cryptography.Encrypt(Encoding.UTF8.GetString(json)))
            : mutator.Mutate(encrypt ? SaveStream.Write(Cryptography.Encrypt(text)) : Encoding.UTF8.GetBytes(text));
        System.IO.File.WriteAllBytes(path, damaged);
        foreach (var copy in SafeFile.AsideCopies(path))
            System.IO.File.Delete(copy);
        w.Log.Clear();

        T doc;
        try
        {
            doc = File.Open<T>(name);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"case {index}: Open threw {e.GetType().Name}: {e.Message}\nfile: {Show(damaged)}");
        }

        Assert.Equal(path, doc.path);
        // Unreadable or repaired, the file as it was is kept aside, byte for byte, and said so in one warning.
        var copies = SafeFile.AsideCopies(path);
        bool setAside = copies.Count > 0;
        bool unreadable = w.Log.Of(LogLevel.Warning).Any(m => m.Contains("could not be read"));
        if (setAside)
        {
            Assert.Equal(damaged, System.IO.File.ReadAllBytes(Assert.Single(copies)));
            Assert.Contains(copies[0], Assert.Single(w.Log.Of(LogLevel.Warning)));
            if (unreadable)
                Assert.Equal(FieldJson.Serialize(new T()), FieldJson.Serialize(doc));
        }
        else
        {
            Assert.Empty(w.Log.Of(LogLevel.Warning));
        }
        if (doc is PlayerPrefs p)
        {
            foreach (var field in StoredFields.Of(typeof(PlayerPrefs)))
            {
                dynamic list = field.GetValue(p)!;
                Assert.True(list.Keys.Count == list.Values.Count, $"case {index}: {field.Name} has {list.Keys.Count} keys but {list.Values.Count} values");
            }
        }
        if (NullWhereDefaultsHaveValue(doc, new T(), "$") is { } hole)
            throw new Xunit.Sdk.XunitException($"case {index}: the opened document has {hole}\nfile: {Show(damaged)}");
        File.Save(doc);
        var again = File.Open<T>(name);
        Assert.Equal(FieldJson.Serialize(doc), FieldJson.Serialize(again));
        return unreadable ? 1 : 0;
    }

    /// <summary>The first stored field that is null although a fresh document has a value there, or null.</summary>
    private static string? NullWhereDefaultsHaveValue(object doc, object fresh, string at)
    {
        foreach (var field in StoredFields.Of(doc.GetType()))
        {
            var value = field.GetValue(doc);
            var initial = field.GetValue(fresh);
            if (initial is null || field.FieldType.IsValueType)
                continue;
            var where = $"{at}.{field.Name}";
            if (value is null)
                return $"null at {where}";
            if (value is IList list && list.Count > 0 && !list.GetType().GetGenericArguments()[0].IsValueType)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var itemType = list.GetType().GetGenericArguments()[0];
                    if (list[i] is null && itemType != typeof(Sprite))
                        return $"null at {where}[{i}]";
                    if (list[i] is { } item && item is not string && itemType.GetConstructor(Type.EmptyTypes) is { } make
                        && NullWhereDefaultsHaveValue(item, make.Invoke(null), $"{where}[{i}]") is { } inner)
                        return inner;
                }
            }
            else if (value is not string and not IList && NullWhereDefaultsHaveValue(value, initial, where) is { } nested)
                return nested;
        }
        return null;
    }

    private static string Show(byte[] bytes)
    {
        var s = Encoding.UTF8.GetString(bytes);
        return s.Length > 400 ? s[..400] + $"… ({bytes.Length} bytes)" : s;
    }
}
