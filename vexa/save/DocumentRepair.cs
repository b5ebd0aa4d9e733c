using System.Collections;

namespace Vexa;

/// <summary>
/// Fills the holes that a damaged or hand-edited file leaves in a document it could still read: a null
/// where a fresh document has a value takes that value, and a null text or record in a list becomes an
/// empty one, so that code using the document never meets a null it could not have made itself.
/// </summary>
internal static class DocumentRepair
{
    private const int MaxDepth = 64;

    /// <summary>Fills the holes of a document; answers whether there were any.</summary>
    public static bool Fill(object document) => Fill(document, 0);

    private static bool Fill(object target, int depth)
    {
        if (depth > MaxDepth)
            return false;
        bool filled = false;
        var type = target.GetType();
        object? fresh = null;
        bool freshMade = false;
        foreach (var field in StoredFields.Of(type))
        {
            if (field.FieldType.IsValueType)
                continue;
            var value = field.GetValue(target);
            if (value is null)
            {
                if (!freshMade)
                {
                    fresh = IsRecord(type) ? Activator.CreateInstance(type) : null;
                    freshMade = true;
                }
                if (fresh is not null && field.GetValue(fresh) is { } initial)
                {
                    field.SetValue(target, initial);
                    filled = true;
                }
                continue;
            }
            if (value is IList list)
                filled |= FillList(list, depth);
            else if (IsRecord(value.GetType()))
                filled |= Fill(value, depth + 1);
        }
        if (target is IAligned aligned)
            filled |= aligned.Align();
        return filled;
    }

    private static bool FillList(IList list, int depth)
    {
        var itemType = list.GetType().IsArray ? list.GetType().GetElementType() : list.GetType().GetGenericArguments().FirstOrDefault();
        if (itemType is null || itemType.IsValueType)
            return false;
        bool text = itemType == typeof(string);
        bool record = IsRecord(itemType);
        bool filled = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item)
            {
                if (record)
                    filled |= Fill(item, depth + 1);
            }
            else if (text || record)
            {
                list[i] = text ? "" : Activator.CreateInstance(itemType);
                filled = true;
            }
        }
        return filled;
    }

    /// <summary>A plain class of stored fields that can be made empty, not an asset or a scene object found by reference.</summary>
    private static bool IsRecord(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(IAsset).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t)
        && !typeof(SceneObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>A record whose fields must agree with one another once read.</summary>
    internal interface IAligned
    {
        /// <summary>Makes the fields agree; answers whether any had to change.</summary>
        bool Align();
    }
}
