/*
 * Finds what a script means by a name on a .NET type and turns it into functions Lua can call.
 * Members.Resolve, Operator and Constructors run the reflection and return Member objects or
 * HostFunctions, while expression compilation waits in closures held by Overload and LazyFunction
 * until a first call. MethodGroupFunction checks the receiver, picks an overload from the Lua
 * stack and runs its Invoker. Generated code reads arguments by fixed stack index through
 * LuaMarshal, pushes at most one result and returns how many it pushed.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

/// <summary>A compiled call: reads its arguments from the Lua stack, calls the member, pushes its result.</summary>
internal delegate int Invoker(LuaState state, IntPtr l);

/// <summary>
/// Common base of what Resolve returns: the concrete class tells the caller which kind of member
/// was found, and null means that nothing usable has that name.
/// </summary>
internal abstract class Member
{
}

internal sealed class MethodMember : Member
{
    public MethodMember(HostFunction function) => Function = function;

    public HostFunction Function { get; }

    /// <summary>Registry reference of the wrapped Lua function, made on first use.</summary>
    public int Reference = NoRef;
}

/// <summary>A property or field; a null setter means scripts may only read it.</summary>
internal sealed class ValueMember : Member
{
    /// <summary>
    /// Either argument may be null: PropertyMember passes a null getter for a property without a
    /// public get accessor, just as it passes a null setter for one that scripts may not assign.
    /// </summary>
    public ValueMember(HostFunction? getter, HostFunction? setter)
    {
        Getter = getter;
        Setter = setter;
    }

    public HostFunction? Getter { get; }
    public HostFunction? Setter { get; }
}

internal sealed class EventMember : Member
{
    public EventMember(EventInfo e) => Event = e;

    public EventInfo Event { get; }
}

/// <summary>
/// Resolve makes this only for static look-ups, so a nested type is reached through its outer type
/// and not through an instance.
/// </summary>
internal sealed class NestedTypeMember : Member
{
    public NestedTypeMember(Type t) => Type = t;

    public Type Type { get; }
}

/// <summary>A host function compiled the first time it is called.</summary>
internal sealed class LazyFunction : HostFunction
{
    /// <summary>
    /// Set until the first successful build, then cleared so that the closure and the reflection
    /// objects it captured can be collected. If the build throws, it stays set and the next call
    /// tries again.
    /// </summary>
    private Func<HostFunction>? _build;
    private HostFunction? _function;

    public LazyFunction(Func<HostFunction> build) => _build = build;

    public override int Invoke(LuaState state, IntPtr l) => Force().Invoke(state, l);

    /// <summary>The function, built now if it was not yet.</summary>
    public HostFunction Force()
    {
        if (_function == null)
        {
            _function = _build!();
            _build = null;
        }

        return _function;
    }
}

internal sealed class InvokerFunction : HostFunction
{
    private readonly Invoker _invoker;

    public InvokerFunction(Invoker invoker) => _invoker = invoker;

    public override int Invoke(LuaState state, IntPtr l) => _invoker(state, l);
}

/// <summary>One callable signature of a method group: a method, an extension method or a constructor.</summary>
internal sealed class Overload
{
    /// <summary>
    /// Scoring needs only Parameters, FirstIndex and Required, so MethodGroupFunction triggers this
    /// compilation for the overload it has chosen and not for the ones it passes over.
    /// </summary>
    private readonly Func<Invoker> _compile;
    private Invoker? _invoker;

    public Overload(MethodBase method, Type[] parameters, int firstIndex, int required, Func<Invoker> compile)
    {
        Method = method;
        Parameters = parameters;
        FirstIndex = firstIndex;
        Required = required;
        _compile = compile;
    }

    /// <summary>
    /// Null for the parameterless entry that Constructors adds to value types, so test it before
    /// use.
    /// </summary>
    public MethodBase Method { get; }

    /// <summary>Parameter types as read from the stack, starting at <see cref="FirstIndex"/>.</summary>
    public Type[] Parameters { get; }

    /// <summary>
    /// One-based stack slot of the first parameter: 2 when a receiver fills slot 1, otherwise 1.
    /// Extension methods use 1 because their receiver is itself the first parameter.
    /// </summary>
    public int FirstIndex { get; }
    /// <summary>
    /// Fewest arguments a call may give; the length of Parameters is the most.
    /// </summary>
    public int Required { get; }

    public Invoker Invoker => _invoker ??= _compile();
}

/// <summary>
/// A method group reached by reflection. The overload is chosen by argument count, then by how well each
/// Lua argument fits each parameter type (<see cref="LuaMarshal.Score"/>); the first declared wins a tie.
/// </summary>
internal sealed class MethodGroupFunction : HostFunction
{
    private readonly string _name;
    private readonly Overload[] _overloads;
    /// <summary>
    /// Type the receiver in slot 1 must have, or null for static methods, operators and
    /// constructors, which have no receiver.
    /// </summary>
    private readonly Type? _selfType;

    public MethodGroupFunction(string name, Overload[] overloads, Type? selfType = null)
    {
        _name = name;
        _overloads = overloads;
        _selfType = selfType;
    }

    public override int Invoke(LuaState state, IntPtr l)
    {
        var top = lua_gettop(l);
        // The result is dropped because the call is made for its receiver check. It runs before
        // counting and scoring, so a bad receiver is reported as such and not as a wrong argument.
        if (_selfType != null) state.Self(l, _selfType);
        if (_overloads.Length == 1)
        {
            // With a single candidate there is nothing to rank, so scoring is skipped. An argument
            // of the wrong type then shows up when the invoker reads it, not as a NoMatch error.
            var only = _overloads[0];
            // For obj:f(a, b) the top is 3 and FirstIndex is 2, giving 3 - 2 + 1 = 2 arguments.
            // For a static f() the top is 0 and FirstIndex is 1, giving 0.
            var given = top - only.FirstIndex + 1;
            if (given < only.Required || given > only.Parameters.Length) throw CountError(given);
            return only.Invoker(state, l);
        }

        Overload? best = null;
        // Starts below zero so that a call without arguments, whose score is 0, can still win,
        // while a rejected overload at -1 cannot.
        var bestScore = -1;
        foreach (var o in _overloads)
        {
            var given = top - o.FirstIndex + 1;
            if (given < o.Required || given > o.Parameters.Length) continue;
            var score = 0;
            for (var i = 0; i < given; i++)
            {
                // Only arguments actually given are scored; omitted optional ones add nothing. A
                // single 0 rules out the whole overload: scores of 3 and then 0 end as -1, not 3.
                var s = LuaMarshal.Score(state, l, o.FirstIndex + i, o.Parameters[i]);
                if (s == 0)
                {
                    score = -1;
                    break;
                }

                score += s;
            }

            if (score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }

        if (best == null) throw NoMatch(l, top);
        return best.Invoker(state, l);
    }

    /// <summary>
    /// Used only by the single-overload path, which is why it can describe the first entry alone.
    /// </summary>
    private LuaConversionException CountError(int given) =>
        new("'" + _name + "' takes " + Describe(_overloads[0]) + ", got " + given + " argument(s)");

    /// <summary>
    /// Lists the Lua types from slot 1 up, so for an instance call the receiver appears first,
    /// although the candidates' own parameter lists leave it out. With an empty stack the list is
    /// simply empty.
    /// </summary>
    private LuaConversionException NoMatch(IntPtr l, int top)
    {
        var got = string.Join(", ", Enumerable.Range(1, top).Select(i => LuaMarshal.LuaTypeName(l, i)));
        return new LuaConversionException("no overload of '" + _name + "' matches (" + got + "); candidates: "
                                          + string.Join("; ", _overloads.Select(Describe)));
    }

    private static string Describe(Overload o) => "(" + string.Join(", ", o.Parameters.Select(p => p.Name)) + ")";
}

/// <summary>Reflective member look-up and the expression-tree compilation of each member's invoker.</summary>
internal static class Members
{
    /// <summary>
    /// These handles are found by name, so the binding flags must match each method's visibility;
    /// otherwise the look-up gives null and fails only when an expression is built. Adding a second
    /// overload of one of these names makes GetMethod throw, which breaks the initialisation of the
    /// whole class.
    /// </summary>
    private static readonly MethodInfo SelfMethod = typeof(LuaState).GetMethod(nameof(LuaState.Self), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ReadMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Read))!;
    private static readonly MethodInfo WriteInlineMethod = typeof(LuaState).GetMethod(nameof(LuaState.WriteInline), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ReadOptionalMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.ReadOptional))!;
    private static readonly MethodInfo PushMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Push))!;
    private static readonly MethodInfo PushResultCopyMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.PushResultCopy))!;

    public static bool IsSupported(MethodBase m)
    {
        // Lua supplies no type arguments, so open generic methods, and methods of open generic
        // types, cannot be called.
        if (m.IsGenericMethodDefinition || m.ContainsGenericParameters) return false;
        // Nothing hands scripts a way into reflection (obj:GetType(), a delegate's Method, an assembly).
        if (m is MethodInfo { ReturnType: var returned } && IsReflective(returned)) return false;
        // The generated code passes plain values only, with nowhere to put what a by-reference or
        // out parameter hands back.
        foreach (var p in m.GetParameters())
            if (!IsSupportedType(p.ParameterType) || p.IsOut) return false;
        return m is not MethodInfo mi || mi.ReturnType == typeof(void) || IsSupportedType(mi.ReturnType);
    }

    /// <summary>
    /// True for the types of reflection and of loading code: <see cref="Type"/> and every other member
    /// description, assemblies and modules, load contexts, the app domain, the activator, and the runtime
    /// handles; arrays and generic types made of them too. Scripts get no value of these through reflective
    /// access, and their instances show scripts no members.
    /// </summary>
    public static bool IsReflective(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        // Arrays, pointers and references were unwrapped above; type arguments are handled by
        // recursion. For List<Type[]> the argument Type[] is unwrapped to Type, which makes the
        // whole list reflective.
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments())
                if (IsReflective(a)) return true;
        // Assignability also catches derived classes, such as the runtime's own subclasses of
        // Type, which itself derives from MemberInfo.
        if (typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
            || typeof(ParameterInfo).IsAssignableFrom(t) || t == typeof(AppDomain) || t == typeof(Activator)
            || t == typeof(RuntimeTypeHandle) || t == typeof(RuntimeMethodHandle) || t == typeof(RuntimeFieldHandle)
            || typeof(System.Runtime.Loader.AssemblyLoadContext).IsAssignableFrom(t))
            return true;
        // Types outside a namespace report null. The prefix test includes the dot so that it
        // covers child namespaces without catching another name that merely begins the same way.
        var ns = t.Namespace ?? string.Empty;
        return ns == "System.Reflection" || ns.StartsWith("System.Reflection.", StringComparison.Ordinal)
               || ns == "System.Runtime.Loader" || ns == "System.Runtime.InteropServices";
    }

    /// <summary>
    /// Types that fail here cannot serve as the ordinary type argument with which Read and Push are
    /// instantiated.
    /// </summary>
    private static bool IsSupportedType(Type t) => !t.IsByRef && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters
                                                   && !t.IsFunctionPointer;

    /// <summary>
    /// Looks for methods first, then a property, field, event and, for static access, a nested
    /// type; the first hit wins. Nothing is compiled here, so resolving a name costs reflection
    /// only.
    /// </summary>
    public static Member? Resolve(LuaState state, Type type, string name, bool isStatic)
    {
        if (IsReflective(type)) return null;
        // Inherited instance members are found by default, but inherited public statics need
        // FlattenHierarchy.
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        var overloads = new List<Overload>();
        foreach (var m in type.GetMethods(flags))
        {
            // Special names are accessors and operators such as get_X or op_Addition. Scripts
            // reach those as properties, events or through Operator, not as methods.
            if (m.Name != name || m.IsSpecialName || !IsSupported(m)) continue;
            overloads.Add(MethodOverload(m, isStatic ? 1 : 2, extension: false));
        }

        // Extension methods join the same group as the instance methods. Their receiver counts as
        // an argument: obj:f(5) gives an extension method two arguments and an instance method
        // one.
        if (!isStatic)
            foreach (var m in state.ExtensionsFor(type, name))
                overloads.Add(MethodOverload(m, 1, extension: true));

        // One usable overload is enough to end the search, so an extension method named Count
        // hides a Count property of the type.
        if (overloads.Count > 0) return new MethodMember(new MethodGroupFunction(LuaMarshal.HostName(type) + "." + name, overloads.ToArray(), isStatic ? null : type));

        // Filtering the full list, instead of asking for the property by name, skips indexers and
        // avoids the ambiguity exception that a name look-up can raise. A property that fails the
        // tests does not end the search.
        var property = type.GetProperties(flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0 && IsSupportedType(p.PropertyType) && !IsReflective(p.PropertyType));
        if (property != null) return PropertyMember(type, property, isStatic);

        var field = type.GetField(name, flags);
        if (field != null && IsSupportedType(field.FieldType) && !IsReflective(field.FieldType)) return FieldMember(type, field, isStatic);

        var ev = type.GetEvent(name, flags);
        if (ev != null) return new EventMember(ev);

        if (isStatic)
        {
            var nested = type.GetNestedType(name, BindingFlags.Public);
            if (nested != null && !nested.IsGenericTypeDefinition && !IsReflective(nested)) return new NestedTypeMember(nested);
        }

        return null;
    }

    /// <summary>The public static operator methods named <paramref name="method"/> of either operand's type.</summary>
    public static HostFunction? Operator(Type? left, Type? right, string method)
    {
        // An operand without a host type comes in as null and is skipped. When both operands have
        // the same type, the second pass finds the same methods again, and the Contains test keeps
        // each from being listed twice.
        var candidates = new List<MethodInfo>();
        foreach (var t in new[] { left, right })
        {
            if (t == null) continue;
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Static))
                if (m.Name == method && m.IsSpecialName && IsSupported(m) && !candidates.Contains(m)) candidates.Add(m);
        }

        // Null tells the caller that no operator exists. Otherwise both operands are ordinary
        // arguments from slot 1, since operators are static.
        return candidates.Count == 0
            ? null
            : new MethodGroupFunction(method, candidates.Select(m => MethodOverload(m, 1, extension: false)).ToArray());
    }

    /// <summary>
    /// Does not return null: a type that cannot be constructed yields a function that throws when
    /// called, so the error appears at the call and not at look-up.
    /// </summary>
    public static HostFunction Constructors(Type type)
    {
        var overloads = new List<Overload>();
        foreach (var c in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!IsSupported(c)) continue;
            var ps = c.GetParameters();
            overloads.Add(new Overload(c, ps.Select(p => p.ParameterType).ToArray(), 1, Required(ps),
                () => Compile(type, c, ps, 1, null, extension: false)));
        }

        // Reflection lists no constructor for a struct's zero value, so one is added unless the
        // struct declares its own. It goes first to win ties: with a declared S(int x = 0), the
        // call S() scores 0 for both, and the earlier entry is kept.
        if (type.IsValueType && overloads.All(o => o.Parameters.Length != 0))
            overloads.Insert(0, new Overload(null!, Type.EmptyTypes, 1, 0, () => Compile(type, null, Array.Empty<ParameterInfo>(), 1, null, extension: false)));

        // An abstract class may still declare public constructors, so it is tested separately; an
        // expression that creates one cannot be built.
        if (overloads.Count == 0 || type.IsAbstract)
            return new DelegateFunction((_, _) => throw new LuaConversionException("'" + LuaMarshal.HostName(type) + "' has no public constructor"));
        return new MethodGroupFunction(LuaMarshal.HostName(type), overloads.ToArray());
    }

    /// <summary>
    /// Drops defaults from the end only: (a, b = 2, c = 3) gives 1. A default followed by a
    /// parameter without one still counts as required, because arguments are matched by position.
    /// </summary>
    private static int Required(ParameterInfo[] ps)
    {
        var n = ps.Length;
        while (n > 0 && ps[n - 1].HasDefaultValue) n--;
        return n;
    }

    /// <summary>
    /// Compiles against the declaring type, so an inherited method converts its receiver to the
    /// base class that defines it.
    /// </summary>
    private static Overload MethodOverload(MethodInfo m, int firstIndex, bool extension)
    {
        var ps = m.GetParameters();
        return new Overload(m, ps.Select(p => p.ParameterType).ToArray(), firstIndex, Required(ps),
            () => Compile(m.DeclaringType!, m, ps, firstIndex, m, extension));
    }

    /// <summary>
    /// Unbox yields a reference into the boxed value, so a method or assignment that changes a
    /// struct acts on that box. Convert would work on a copy and lose the change.
    /// </summary>
    private static Expression SelfExpression(ParameterExpression s, ParameterExpression l, Type type)
    {
        var self = Expression.Call(s, SelfMethod, l, Expression.Constant(type, typeof(Type)));
        return type.IsValueType ? Expression.Unbox(self, type) : Expression.Convert(self, type);
    }

    private static Expression ReadArg(ParameterExpression s, ParameterExpression l, ParameterInfo p, int index, bool optional)
    {
        var t = p.ParameterType;
        if (optional)
        {
            // Reflection reports a struct parameter's default(T) as null, which becomes the type's
            // zero value here. The constant must have exactly the parameter's type, hence the
            // conversion.
            var fallback = p.DefaultValue is null or DBNull ? Expression.Default(t) : (Expression)Expression.Constant(ConvertDefault(p.DefaultValue, t), t);
            return Expression.Call(ReadOptionalMethod.MakeGenericMethod(t), s, l, Expression.Constant(index), fallback);
        }

        return Expression.Call(ReadMethod.MakeGenericMethod(t), s, l, Expression.Constant(index));
    }

    private static object? ConvertDefault(object value, Type t)
    {
        // Enum constants may arrive as their underlying number, which an expression constant of
        // the enum type would reject: a raw 2 for DayOfWeek becomes Tuesday. Nullable enums are
        // unwrapped first; other values pass through unchanged.
        var u = Nullable.GetUnderlyingType(t) ?? t;
        return u.IsEnum ? Enum.ToObject(u, value) : value;
    }

    /// <summary>
    /// Compiles a method or constructor call. Instance methods read their receiver at index 1 and their
    /// arguments from 2; static and extension methods read everything from index 1.
    /// </summary>
    private static Invoker Compile(Type type, MethodBase? method, ParameterInfo[] ps, int firstIndex, MethodInfo? asMethod, bool extension)
    {
        // For a static int F(int a, int b = 5) the generated body is r = F(Read<int>(s, l, 1),
        // ReadOptional<int>(s, l, 2, 5)), then Push<int>(s, l, r), then 1.
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        // Must be the same count that the Overload carries: the group lets a call through with
        // that few arguments, and every slot after them has to be read as optional.
        var required = Required(ps);
        var args = ps.Select((p, i) => ReadArg(s, l, p, firstIndex + i, i >= required)).ToArray();
        Expression call;
        Type resultType;
        if (method is ConstructorInfo ctor)
        {
            call = Expression.New(ctor, args);
            resultType = type;
        }
        else if (method == null)
        {
            // The added struct entry has no ConstructorInfo; creating by type alone gives the zero
            // value.
            call = Expression.New(type);
            resultType = type;
        }
        else
        {
            var m = asMethod!;
            // Extension methods are static too, so they take the first branch with their receiver
            // already among the arguments.
            call = m.IsStatic ? Expression.Call(m, args) : Expression.Call(SelfExpression(s, l, type), m, args);
            resultType = m.ReturnType;
        }

        // Results go on top of the arguments: Lua takes a C function's results from the top of its stack.
        Expression body;
        // The block's last value is what the invoker returns, the number of results for Lua; a
        // void method leaves none.
        if (resultType == typeof(void))
        {
            body = Expression.Block(call, Expression.Constant(0));
        }
        else
        {
            var result = Expression.Variable(resultType, "r");
            // The attribute is looked up on the return value, not on the method. Constructors have
            // no asMethod, so their results take the ordinary push.
            var copied = asMethod?.ReturnParameter.IsDefined(typeof(LuaCopiedAttribute), false) == true;
            body = Expression.Block(new[] { result },
                Expression.Assign(result, call),
                Expression.Call((copied ? PushResultCopyMethod : PushMethod).MakeGenericMethod(resultType), s, l, result),
                Expression.Constant(1));
        }

        return Expression.Lambda<Invoker>(body, s, l).Compile();
    }

    /// <summary>
    /// Consulted only when setters are made, so a marked member keeps its getter.
    /// </summary>
    private static bool IsScriptReadOnly(MemberInfo m) => m.IsDefined(typeof(LuaReadOnlyAttribute), true);

    private static ValueMember PropertyMember(Type type, PropertyInfo p, bool isStatic)
    {
        // Without an argument these accessor look-ups return public accessors only, so a property
        // with a private set gets a null setter and is read-only to scripts.
        var getter = p.GetGetMethod() != null ? new LazyFunction(() => Getter(type, p, isStatic)) : null;
        var setter = p.GetSetMethod() != null && !IsScriptReadOnly(p) ? new LazyFunction(() => new InvokerFunction(CompileSet(type, p, isStatic))) : null;
        return new ValueMember(getter, setter);
    }

    private static ValueMember FieldMember(Type type, FieldInfo f, bool isStatic)
    {
        var getter = new LazyFunction(() => f.IsLiteral ? new InvokerFunction(CompileGet(type, f, isStatic)) : Getter(type, f, isStatic));
        // Expression trees refuse to assign readonly and const fields, so they are given no
        // setter, and no compilation can fail later.
        var writable = !f.IsInitOnly && !f.IsLiteral && !IsScriptReadOnly(f);
        var setter = writable ? new LazyFunction(() => new InvokerFunction(CompileSet(type, f, isStatic))) : null;
        return new ValueMember(getter, setter);
    }

    /// <summary>
    /// An instance getter as a generic host function around a small compiled read: the receiver check and
    /// the typed push are ordinary code, compiled again with profile feedback as they get hot.
    /// </summary>
    private static HostFunction Getter(Type type, MemberInfo member, bool isStatic)
    {
        // A static member has no receiver to check, so the whole read is compiled as one invoker.
        if (isStatic) return new InvokerFunction(CompileGet(type, member, isStatic));
        var target = Expression.Parameter(type, "target");
        Expression access = member is PropertyInfo p ? Expression.Property(target, p) : Expression.Field(target, (FieldInfo)member);
        var read = Expression.Lambda(typeof(Func<,>).MakeGenericType(type, access.Type), access, target).Compile();
        // Both generic types are closed over the same pair, because the constructor takes that
        // exact delegate: an int Count on Foo needs a Func<Foo, int> and an InstanceGetter<Foo,
        // int>.
        return (HostFunction)Activator.CreateInstance(typeof(InstanceGetter<,>).MakeGenericType(type, access.Type), read)!;
    }

    private sealed class InstanceGetter<TTarget, TValue>(Func<TTarget, TValue> read) : HostFunction
    {
        public override int Invoke(LuaState state, IntPtr l)
        {
            LuaMarshal.Push(state, l, read((TTarget)state.Self(l, typeof(TTarget))));
            return 1;
        }
    }

    private static Invoker CompileGet(Type type, MemberInfo member, bool isStatic)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        Expression value;
        Type valueType;
        // A const has no storage to read, so its value is built into the code. A null string
        // constant passes through as a typed null.
        if (member is FieldInfo { IsLiteral: true } constant)
        {
            valueType = constant.FieldType;
            value = Expression.Constant(ConvertDefault(constant.GetRawConstantValue()!, valueType), valueType);
        }
        else
        {
            // Expression.Property and Expression.Field expect a null target for static members.
            var target = isStatic ? null : SelfExpression(s, l, type);
            value = member is PropertyInfo p ? Expression.Property(target, p) : Expression.Field(target, (FieldInfo)member);
            valueType = value.Type;
        }

        var result = Expression.Variable(valueType, "r");
        var body = Expression.Block(new[] { result },
            Expression.Assign(result, value),
            Expression.Call(PushMethod.MakeGenericMethod(valueType), s, l, result),
            Expression.Constant(1));
        return Expression.Lambda<Invoker>(body, s, l).Compile();
    }

    /// <summary>Setters are called as (receiver or type table, value).</summary>
    private static Invoker CompileSet(Type type, MemberInfo member, bool isStatic)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        // Assigning to a local copy alone would leave the script's value as it was, hence the
        // write-back. With v = {X = 1, Y = 2}, setting X to 5 reads both, changes one and writes
        // {5, 2}. If reading the new value throws, the write is not reached and the userdata keeps
        // its old contents.
        if (!isStatic && LuaState.IsInline(type))
        {
            // A value stored in its userdata: changed on a copy, then the copy is written back.
            var copy = Expression.Variable(type, "v");
            var field = member is PropertyInfo cp ? Expression.Property(copy, cp) : Expression.Field(copy, (FieldInfo)member);
            return Expression.Lambda<Invoker>(Expression.Block(new[] { copy },
                Expression.Assign(copy, Expression.Call(ReadMethod.MakeGenericMethod(type), s, l, Expression.Constant(1))),
                Expression.Assign(field, Expression.Call(ReadMethod.MakeGenericMethod(field.Type), s, l, Expression.Constant(2))),
                Expression.Call(WriteInlineMethod.MakeGenericMethod(type), l, Expression.Constant(1), copy),
                Expression.Constant(0)), s, l).Compile();
        }

        // Here the assignment goes straight to the object, or to the static member. The value is
        // in slot 2 either way, because a static call has the type table in slot 1.
        var target = isStatic ? null : SelfExpression(s, l, type);
        var access = member is PropertyInfo p ? Expression.Property(target, p) : Expression.Field(target, (FieldInfo)member);
        var value = Expression.Call(ReadMethod.MakeGenericMethod(access.Type), s, l, Expression.Constant(2));
        var body = Expression.Block(Expression.Assign(access, value), Expression.Constant(0));
        return Expression.Lambda<Invoker>(body, s, l).Compile();
    }
}

/// <summary>
/// Marks a public property or field that scripts may read but not assign, although host code can.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class LuaReadOnlyAttribute : Attribute
{
}
