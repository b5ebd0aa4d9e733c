/*
 * Resolves a stored call by reflection once, in Bind, and keeps the chosen method with its
 * converted argument, so Invoke does no lookup or parsing. UiEvent holds these bindings and runs
 * them before its code listeners. WithTarget reuses the resolved method on another component,
 * which must therefore be of a type that has that method. A failed lookup throws at bind time,
 * whereas a missing or dead target only makes Invoke do nothing.
 */
using System.Reflection;
using System.Text.Json;

namespace Tunara.Platform;

/// <summary>
/// A call stored in scene data: a public method (no argument, or one bool, int, float or string)
/// of a component on a target object. The method is found when the binding is read.
/// </summary>
public sealed class UiBinding
{
    private readonly MethodInfo? _method;
    private readonly object?[]? _args;

    internal UiBinding(Component? target, string method, JsonElement? argument, MethodInfo? info = null, object?[]? args = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
        _method = info;
        _args = args;
    }

    public Component? Target { get; }
    public string Method { get; }
    public JsonElement? Argument { get; }

    internal static UiBinding Bind(SceneObject obj, string? componentName, string method, JsonElement? argument)
    {
        // Components are tried in order and the first method that fits wins, so without a
        // component name an earlier component can take the call.
        foreach (var c in obj.Components)
        {
            var t = c.GetType();
            if (componentName is not null && TypeRegistry.NameOf(t) != componentName && t.Name != componentName)
                continue;
            var candidates = t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method);
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (argument is null && ps.Length == 0)
                    return new UiBinding(c, method, argument, m, null);
                if (argument is { } a && ps.Length == 1 && TryConvert(a, ps[0].ParameterType, out var value))
                    return new UiBinding(c, method, argument, m, [value]);
            }
        }
        var where = componentName is null ? $"any component of '{obj.Name}'" : $"{componentName} on '{obj.Name}'";
        throw new ReferenceException($"no public method {method}({(argument is null ? "" : "one argument")}) on {where}");
    }

    /// <summary>
    /// No conversion crosses JSON kinds; 2.5 is refused for an int parameter, so Bind moves on and
    /// may still pick a float overload.
    /// </summary>
    private static bool TryConvert(JsonElement a, Type t, out object? value)
    {
        value = null;
        if (t == typeof(bool) && a.ValueKind is JsonValueKind.True or JsonValueKind.False)
            value = a.GetBoolean();
        else if (t == typeof(int) && a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var i))
            value = i;
        else if (t == typeof(float) && a.ValueKind == JsonValueKind.Number)
            value = a.GetSingle();
        else if (t == typeof(string) && a.ValueKind == JsonValueKind.String)
            value = a.GetString();
        else
            return false;
        return true;
    }

    /// <summary>The same call on another target (copies of templates remap their bindings).</summary>
    internal UiBinding WithTarget(Component? target) => new(target, Method, Argument, _method, _args);

    internal void Invoke()
    {
        if (_method is null || Target is null || !Target.Alive)
            return;
        try
        {
            _method.Invoke(Target, _args);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method throws; logging the inner exception shows the real
            // error, and not rethrowing lets UiEvent go on to its next binding.
            Log.Exception(e.InnerException ?? e);
        }
    }
}
