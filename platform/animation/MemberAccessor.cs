/*
 * Turns a member path into a pair of delegates that read and write that member through PoseValue.
 * For looks in the cache and, on a miss, has Compile resolve the names with Find, check the end
 * type against the key kind, and build expression trees whose conversions come from ToPose and
 * FromPose. A path that does not fit raises ArgumentException before any accessor is stored, so
 * Animator learns of it while binding a channel, not while playing. Afterwards Animator keeps the
 * accessor beside its target object and calls only Read and Write; the active flag has its own
 * fixed accessor outside the cache.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Tunara.Platform;

/// <summary>
/// Compiled read and write of a member path ("color.a", "LocalPosition.y", "sprite") of a component
/// type, converting to and from <see cref="PoseValue"/>. Structs along the path are read, changed and
/// written back. Compiled once per type and path, so evaluating a pose neither reflects nor allocates.
/// </summary>
internal sealed class MemberAccessor
{
    /// <summary>
    /// The kind is part of the key because it decides both the check and the conversion. Threads
    /// that miss together may each compile, but GetOrAdd hands all of them the one stored accessor;
    /// a Compile that throws stores nothing, so a bad path is tried again on the next request.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, AnimationValueKind), MemberAccessor> Cache = new();

    private MemberAccessor(Func<object, PoseValue> read, Action<object, PoseValue> write, Type valueType)
    {
        Read = read;
        Write = write;
        ValueType = valueType;
    }

    public Func<object, PoseValue> Read { get; }
    public Action<object, PoseValue> Write { get; }

    /// <summary>The type of the member at the end of the path (an asset key is loaded as this type).</summary>
    public Type ValueType { get; }

    /// <summary>The object's own active flag.</summary>
    public static readonly MemberAccessor ActiveFlag = new(
        static o => new PoseValue(new Vector4(((SceneObject)o).ActiveSelf ? 1 : 0, 0, 0, 0)),
        static (o, v) => ((SceneObject)o).SetActive(v.Num.X != 0),
        typeof(bool));

    /// <summary>The accessor of a member path for values of a kind; throws <see cref="ArgumentException"/> saying what does not fit.</summary>
    public static MemberAccessor For(Type type, string memberPath, AnimationValueKind kind) =>
        Cache.GetOrAdd((type, memberPath, kind), static k => Compile(k.Item1, k.Item2, k.Item3));

    private static MemberAccessor Compile(Type type, string memberPath, AnimationValueKind kind)
    {
        var names = memberPath.Split('.');
        var members = new MemberInfo[names.Length];
        var owner = type;
        for (int i = 0; i < names.Length; i++)
        {
            // Each step looks in the declared type of the previous member, not the runtime type of
            // its value, so a member that only a subclass adds is not found.
            members[i] = Find(owner, names[i]) ?? throw new ArgumentException($"{Display(owner)} has no member '{names[i]}'");
            owner = TypeOf(members[i]);
        }
        var valueType = owner;
        // Must come before the trees are built: ToPose and FromPose treat any type they do not
        // list as Vector2 and rely on this check to keep others out.
        CheckFits(valueType, kind, memberPath);

        var obj = Expression.Parameter(typeof(object), "o");
        var value = Expression.Parameter(typeof(PoseValue), "v");
        var target = Expression.Variable(type, "t");

        Expression chain = target;
        foreach (var m in members)
            chain = Expression.MakeMemberAccess(chain, m);
        var read = Expression.Lambda<Func<object, PoseValue>>(
            Expression.Block([target], Expression.Assign(target, Expression.Convert(obj, type)), ToPose(chain, kind)), obj).Compile();

        // Walk down with a local per level, set the last member, then write each struct back up.
        var locals = new List<ParameterExpression> { target };
        var body = new List<Expression> { Expression.Assign(target, Expression.Convert(obj, type)) };
        // locals[i] holds the owner of members[i]. For "LocalPosition.y" the body becomes m0 =
        // t.LocalPosition, m0.Y = value, t.LocalPosition = m0; without the last step only the copy
        // of the struct would change.
        for (int i = 0; i < members.Length - 1; i++)
        {
            var local = Expression.Variable(TypeOf(members[i]), "m" + i);
            body.Add(Expression.Assign(local, Expression.MakeMemberAccess(locals[i], members[i])));
            locals.Add(local);
        }
        // The last member must be writable, and so must each struct copied back below; a get-only
        // property that returns a class instance is fine midway.
        CheckWritable(members[^1], memberPath);
        body.Add(Expression.Assign(Expression.MakeMemberAccess(locals[^1], members[^1]), FromPose(value, valueType, kind)));
        for (int i = members.Length - 2; i >= 0; i--)
        {
            // locals[i + 1] is the value of members[i]. Once it is a reference type, the change
            // already sits in the shared object, so nothing above it needs writing.
            if (!locals[i + 1].Type.IsValueType)
                break;
            CheckWritable(members[i], memberPath);
            body.Add(Expression.Assign(Expression.MakeMemberAccess(locals[i], members[i]), locals[i + 1]));
        }
        var write = Expression.Lambda<Action<object, PoseValue>>(Expression.Block(locals, body), obj, value).Compile();
        return new MemberAccessor(read, write, valueType);
    }

    private static MemberInfo? Find(Type owner, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        try
        {
            // Exact case wins over ignored case, and a field over a property within each; the
            // second pass is what lets "y" reach Vector3.Y.
            return (MemberInfo?)owner.GetField(name, flags) ?? owner.GetProperty(name, flags)
                ?? (MemberInfo?)owner.GetField(name, flags | BindingFlags.IgnoreCase) ?? owner.GetProperty(name, flags | BindingFlags.IgnoreCase);
        }
        catch (AmbiguousMatchException)
        {
            // Several members matching the name count as none, so Compile reports it as an
            // ArgumentException, which Animator catches.
            return null;
        }
    }

    private static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static void CheckWritable(MemberInfo m, string path)
    {
        // A property with a private or missing setter is refused even though Find accepts it for
        // reading.
        bool ok = m is FieldInfo f ? !f.IsInitOnly && !f.IsLiteral : ((PropertyInfo)m).SetMethod is { IsPublic: true };
        if (!ok)
            throw new ArgumentException($"'{m.Name}' of '{path}' cannot be written");
    }

    private static void CheckFits(Type t, AnimationValueKind kind, string path)
    {
        bool ok = kind switch
        {
            AnimationValueKind.Number => t == typeof(float) || t == typeof(double) || t == typeof(int),
            AnimationValueKind.Bool => t == typeof(bool),
            AnimationValueKind.Color => t == typeof(Color),
            AnimationValueKind.Vector => t == typeof(Vector3) || t == typeof(Vector2),
            _ => !t.IsValueType,
        };
        if (!ok)
            throw new ArgumentException($"'{path}' is {Display(t)}, which keys of this curve cannot set");
    }

    private static Expression ToPose(Expression member, AnimationValueKind kind)
    {
        // The constructor is looked up by its exact parameter types, so changing that signature
        // fails at run time, not at build time.
        if (kind == AnimationValueKind.Asset)
            return Expression.New(typeof(PoseValue).GetConstructor([typeof(Vector4), typeof(object)])!,
                Expression.Default(typeof(Vector4)), Expression.Convert(member, typeof(object)));
        var t = member.Type;
        // The type is tested once, at compile time of the accessor. Unused components are 0, and a
        // double is narrowed to float.
        Delegate convert =
            t == typeof(float) ? (Func<float, PoseValue>)(static v => new(new Vector4(v, 0, 0, 0))) :
            t == typeof(double) ? (Func<double, PoseValue>)(static v => new(new Vector4((float)v, 0, 0, 0))) :
            t == typeof(int) ? (Func<int, PoseValue>)(static v => new(new Vector4(v, 0, 0, 0))) :
            t == typeof(bool) ? (Func<bool, PoseValue>)(static v => new(new Vector4(v ? 1 : 0, 0, 0, 0))) :
            t == typeof(Color) ? (Func<Color, PoseValue>)(static v => new(new Vector4(v.r, v.g, v.b, v.a))) :
            t == typeof(Vector3) ? (Func<Vector3, PoseValue>)(static v => new(new Vector4(v, 0))) :
            (Func<Vector2, PoseValue>)(static v => new(new Vector4(v, 0, 0)));
        // The delegate is strongly typed, so the member's value is passed without boxing on each
        // read.
        return Expression.Invoke(Expression.Constant(convert), member);
    }

    private static Expression FromPose(ParameterExpression pose, Type t, AnimationValueKind kind)
    {
        // This is a checked cast, which is why Animator loads the assets as ValueType; a null
        // reference passes and clears the member.
        if (kind == AnimationValueKind.Asset)
            return Expression.Convert(Expression.Field(pose, nameof(PoseValue.Ref)), t);
        // An int is rounded with halves going to the even number, so a blend at 2.5 writes 2 and
        // one at 3.5 writes 4; for a bool any value other than 0 is true.
        Delegate convert =
            t == typeof(float) ? (Func<Vector4, float>)(static v => v.X) :
            t == typeof(double) ? (Func<Vector4, double>)(static v => v.X) :
            t == typeof(int) ? (Func<Vector4, int>)(static v => (int)MathF.Round(v.X)) :
            t == typeof(bool) ? (Func<Vector4, bool>)(static v => v.X != 0) :
            t == typeof(Color) ? (Func<Vector4, Color>)(static v => new Color(v.X, v.Y, v.Z, v.W)) :
            t == typeof(Vector3) ? (Func<Vector4, Vector3>)(static v => new Vector3(v.X, v.Y, v.Z)) :
            (Func<Vector4, Vector2>)(static v => new Vector2(v.X, v.Y));
        return Expression.Invoke(Expression.Constant(convert), Expression.Field(pose, nameof(PoseValue.Num)));
    }

    private static string Display(Type t) => TypeRegistry.NameOf(t);
}
