using System.Reflection;

namespace Vexa;

/// <summary>Member-wise copying of public properties and fields by name.</summary>
public static class Copier
{
    /// <summary>Copies the public properties and fields of one object onto another of the same type.</summary>
    public static void Copy<T>(T from, T to) where T : notnull => CopyMembers(from, to);

    /// <summary>Copies the public properties and fields of one object onto same-named members of another type.</summary>
    public static void Copy(object from, object to) => CopyMembers(from, to);

    /// <summary>Copies the public properties and fields of one scene object onto another.</summary>
    public static void Copy(SceneObject from, SceneObject to) => CopyMembers(from, to);

    /// <remarks>
    /// A property the target lacks, or one that cannot be read, ends the copy with the error, so that a
    /// mismatch of types is noticed rather than half-ignored; writes that fail are logged and skipped.
    /// </remarks>
    private static void CopyMembers(object from, object to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var fromType = from.GetType();
        var toType = to.GetType();

        foreach (var property in fromType.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // An indexer holds no single value to carry over by name.
            if (property.IsDefined(typeof(ObsoleteAttribute), inherit: true) || property.GetIndexParameters().Length > 0)
                continue;
            var target = toType.GetProperty(property.Name, BindingFlags.Instance | BindingFlags.Public)
                ?? throw new MissingMemberException(toType.Name, property.Name);
            var value = property.GetValue(from);
            if (!target.CanWrite)
                continue;
            try
            {
                target.SetValue(to, value);
            }
            catch (Exception e) when (e is ArgumentException or TargetException or TargetInvocationException or MethodAccessException)
            {
                Log.Error("property writing error: " + property.Name);
            }
        }

        foreach (var field in fromType.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            try
            {
                var target = toType.GetField(field.Name, BindingFlags.Instance | BindingFlags.Public)
                    ?? throw new MissingFieldException(toType.Name, field.Name);
                target.SetValue(to, field.GetValue(from));
            }
            catch (Exception e) when (e is MissingFieldException or ArgumentException or TargetException or FieldAccessException)
            {
                Log.Error("field writting error: " + field.Name);
            }
        }

        Log.Info("Copy sucessful!");
    }
}
