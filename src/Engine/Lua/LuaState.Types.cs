using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Host types in Lua: the CLR root table, one type table per host type (static members, constructor),
// one metatable per host type for its instances. Members are looked up once per type and name, then kept
// in Lua tables that the glue's __index consults before asking the host again.
public sealed unsafe partial class LuaState
{
    private readonly Dictionary<Type, TypeBinding> _bindings = new();
    private readonly List<TypeBinding> _bindingsById = new() { null! };
    private readonly Dictionary<Type, List<LuaPreparedType>> _prepared = new();
    private readonly List<LuaPreparedType> _preparedExtensions = new();
    private readonly Dictionary<string, List<MethodInfo>> _extensions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _preparedByName = new(StringComparer.Ordinal);
    private readonly ReachableTypes _reachable = new();

    // Library types that every state lets scripts name: the primitives (type arguments such as
    // CLR.System.Int32), the list and dictionary kinds the bridge converts to and from, and the vector
    // types the engine's own interface is written in.
    private static readonly Type[] BaseReachableTypes =
    {
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string),
        typeof(object),
        typeof(List<>), typeof(Dictionary<,>),
        typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Vector4),
        typeof(System.Numerics.Quaternion), typeof(System.Numerics.Matrix3x2),
    };

    /// <summary>
    /// True for the types of reflection and code loading (types, member descriptions, assemblies, load
    /// contexts and the like), which scripts never get hold of: members returning them are not visible.
    /// </summary>
    public static bool IsReflectionType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Members.IsReflective(type);
    }

    /// <summary>The library types every state lets scripts name, besides the engine's own assembly.</summary>
    public static IReadOnlyList<Type> DefaultReachableTypes => BaseReachableTypes;
    private int _typeIdsRef;

    /// <summary>How many member look-ups went to reflection (prepared members never do).</summary>
    internal int ReflectiveLookups;
    private int _gcRef, _eqRef, _toStringRef, _lenRef, _callRef;
    private int _typeIndexRef, _typeNewIndexRef, _resolveRef, _operatorsRef;
    /// <summary>
    /// Keyed by left operand type, right operand type and operator method. A null type stands for
    /// an operand that is not a host object, and a null function records that no operator was
    /// found, so the search is not repeated.
    /// </summary>
    private readonly Dictionary<(Type?, Type?, string), HostFunction?> _operators = new();

    // Lua metamethod → host operator method, and whether Lua passes the operand twice (unary).
    private static readonly (string Event, string Method, bool Unary)[] OperatorMethods =
    {
        ("__add", "op_Addition", false), ("__sub", "op_Subtraction", false), ("__mul", "op_Multiply", false),
        ("__div", "op_Division", false), ("__mod", "op_Modulus", false), ("__unm", "op_UnaryNegation", true),
        ("__lt", "op_LessThan", false), ("__le", "op_LessThanOrEqual", false),
        ("__band", "op_BitwiseAnd", false), ("__bor", "op_BitwiseOr", false), ("__bxor", "op_ExclusiveOr", false),
    };

    private void InitTypes()
    {
        _typeIdsRef = NewTableRef();
        _reachable.AddAssembly(typeof(LuaState).Assembly);
        foreach (var t in BaseReachableTypes) _reachable.AddType(t);

        _eqRef = RefFunction(static (s, l) => s.InstanceEquals(l));
        _toStringRef = RefFunction(static (s, l) => s.InstanceToString(l));
        _lenRef = RefFunction(static (s, l) => s.InstanceLength(l));
        _callRef = RefFunction(static (s, l) => s.InstanceCall(l));
        _typeIndexRef = RefFunction(static (s, l) => s.TypeIndex(l));
        _typeNewIndexRef = RefFunction(static (s, l) => s.TypeNewIndex(l));
        _resolveRef = RefFunction(static (s, l) => s.ResolveName(l));
        lua_createtable(L, 0, OperatorMethods.Length);
        foreach (var (ev, method, unary) in OperatorMethods)
        {
            PushFunction(new DelegateFunction((s, l) => s.InvokeOperator(l, method, unary)));
            lua_setfield(L, -2, Str(ev));
        }

        _operatorsRef = luaL_ref(L, RegistryIndex);
        lua_pushinteger(L, Key);
        lua_pushcclosure(L, &CollectThunk, 1);
        _gcRef = luaL_ref(L, RegistryIndex);

        // CLR = namespace("", resolve)
        lua_rawgeti(L, RegistryIndex, _namespaceRef);
        PushText(L, string.Empty);
        lua_rawgeti(L, RegistryIndex, _resolveRef);
        CallGlue(L, 2, 1);
        lua_setglobal(L, Str("CLR"));
    }

    /// <summary>
    /// Leaves the stack as it was, because luaL_ref pops the function that PushFunction put there.
    /// </summary>
    private int RefFunction(Func<LuaState, IntPtr, int> body)
    {
        PushFunction(new DelegateFunction(body));
        return luaL_ref(L, RegistryIndex);
    }

    /// <summary>
    /// Called by Lua from native code, so no managed exception may leave it; one that did would
    /// bring down the process. Errors are logged and the collection goes on. A key that yields no
    /// state means there is nothing to do.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CollectThunk(IntPtr l)
    {
        var state = FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        if (state == null) return 0;
        try
        {
            return state.CollectUserdata(l);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return 0;
        }
    }

    // ----- registration -----

    /// <summary>
    /// Makes the prepared bindings of a generated binding list take over the members they cover.
    /// Call before scripts touch those types.
    /// </summary>
    public void AddPreparedBindings(IEnumerable<LuaPreparedType> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        Enter();
        foreach (var p in types)
        {
            if (!_prepared.TryGetValue(p.Type, out var list)) _prepared[p.Type] = list = new List<LuaPreparedType>();
            list.Add(p);
            if (p.Type.FullName != null) _preparedByName[p.Type.FullName.Replace('+', '.')] = p.Type;
            _reachable.AddType(p.Type);
            if (p.Extensions.Count > 0) _preparedExtensions.Add(p);
            foreach (var b in _bindings.Values.Distinct().ToList())
            {
                if (b.MetatableRef != NoRef) ApplyPrepared(b, p, instanceSide: true);
                if (b.TypeTableRef != NoRef && b.Type == p.Type) ApplyPrepared(b, p, instanceSide: false);
            }
        }
    }

    /// <summary>
    /// Lets scripts name every public type of <paramref name="assembly"/> under <c>CLR</c> (reflective
    /// access). Only the engine's own assembly and the primitives are reachable by default, besides the
    /// prepared types; the host adds its own assembly and the library types its scripting interface lists.
    /// </summary>
    public void AddReachableAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Enter();
        _reachable.AddAssembly(assembly);
    }

    /// <summary>Lets scripts name <paramref name="type"/> under <c>CLR</c> (with the parts of a constructed generic type).</summary>
    public void AddReachableType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Enter();
        _reachable.AddType(type);
    }

    /// <summary>
    /// Makes the public static extension methods of <paramref name="extensionClass"/> callable as instance
    /// methods of the types they extend (<c>obj:Method(...)</c>), through reflective access.
    /// </summary>
    public void AddExtensionClass(Type extensionClass)
    {
        ArgumentNullException.ThrowIfNull(extensionClass);
        Enter();
        foreach (var m in extensionClass.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (!m.IsDefined(typeof(ExtensionAttribute), false) || !Members.IsSupported(m)) continue;
            if (!_extensions.TryGetValue(m.Name, out var list)) _extensions[m.Name] = list = new List<MethodInfo>();
            // The check keeps a method from being listed twice when the same class is added again.
            if (!list.Contains(m)) list.Add(m);
        }
    }

    /// <summary>
    /// Matches on the first parameter, the one marked "this": a method extending IEnumerable is
    /// returned for a List&lt;int&gt;. The filter runs when the result is enumerated, not when this
    /// is called.
    /// </summary>
    internal IEnumerable<MethodInfo> ExtensionsFor(Type t, string name) =>
        _extensions.TryGetValue(name, out var list)
            ? list.Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(t))
            : Enumerable.Empty<MethodInfo>();

    // ----- bindings -----

    internal TypeBinding GetBinding(Type runtimeType)
    {
        // A binding can exist without a metatable, because PushTypeTable creates one for static
        // access only. The missing half is added here when the first instance turns up.
        if (_bindings.TryGetValue(runtimeType, out var b))
        {
            if (b.MetatableRef == NoRef) CreateMetatable(b);
            return b;
        }

        // Climbs to the nearest base type that is visible or has prepared bindings, so an internal
        // class derived from Stream is presented to scripts as Stream. The climb ends where there
        // is no base type left.
        var visible = runtimeType;
        while (!visible.IsVisible && !_prepared.ContainsKey(visible) && visible.BaseType != null) visible = visible.BaseType;
        b = visible == runtimeType ? NewBinding(runtimeType) : GetBindingNoMetatable(visible);
        // Filed under the runtime type as well, so the climb is done once for each type.
        _bindings[runtimeType] = b;
        if (b.MetatableRef == NoRef) CreateMetatable(b);
        return b;
    }

    /// <summary>
    /// Used for static access, where no instance metatable is needed yet. It does not climb to a
    /// visible base; the binding is for exactly the type given.
    /// </summary>
    private TypeBinding GetBindingNoMetatable(Type type)
    {
        if (!_bindings.TryGetValue(type, out var b))
        {
            b = NewBinding(type);
            _bindings[type] = b;
        }

        return b;
    }

    private int NewTableRef()
    {
        lua_createtable(L, 0, 0);
        return luaL_ref(L, RegistryIndex);
    }

    private TypeBinding NewBinding(Type type)
    {
        // The id must equal the position in _bindingsById, so it is read from Count just before
        // the add. Nothing may be removed from or inserted into that list, or ids already stored
        // in Lua would point to other types.
        var b = new TypeBinding(type, _bindingsById.Count);
        _bindingsById.Add(b);
        return b;
    }

    private void CreateMetatable(TypeBinding b)
    {
        var top = lua_gettop(L);
        // Both tables have to exist before the entries below are pushed and before ApplyPrepared
        // writes into them.
        b.MembersRef = NewTableRef();
        b.SettersRef = NewTableRef();
        b.Elements = ElementAccessOf(b.Type);

        // The glue function is pushed first, then its nine arguments in fixed order: name, index
        // entry, new-index entry, then the collect, equality, string, length, call and operator
        // references. Adding or moving one means changing the count in CallGlue and the glue
        // itself.
        lua_rawgeti(L, RegistryIndex, _instanceRef);
        PushText(L, LuaMarshal.HostName(b.Type));
        PushMemberEntry(b, b.MembersRef, newIndex: false);
        PushMemberEntry(b, b.SettersRef, newIndex: true);
        lua_rawgeti(L, RegistryIndex, _gcRef);
        lua_rawgeti(L, RegistryIndex, _eqRef);
        lua_rawgeti(L, RegistryIndex, _toStringRef);
        lua_rawgeti(L, RegistryIndex, _lenRef);
        lua_rawgeti(L, RegistryIndex, _callRef);
        lua_rawgeti(L, RegistryIndex, _operatorsRef);
        CallGlue(L, 9, 1);
        b.MetatableRef = luaL_ref(L, RegistryIndex);
        lua_settop(L, top);

        // Prepared members of the type and of its bases (the most derived applied last), then prepared
        // extension operations of any type it is assignable to.
        var chain = new List<Type>();
        // For a class C derived from B the list is C, B, object, and reversing it gives object, B,
        // C. Each write replaces an entry of the same name, so in this loop C's member ends up
        // over B's.
        for (var t = b.Type; t != null; t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
            if (_prepared.TryGetValue(t, out var list))
                foreach (var p in list) ApplyPrepared(b, p, instanceSide: true);
        foreach (var p in _preparedExtensions) ApplyPrepared(b, p, instanceSide: true);
    }

    /// <summary>
    /// Writes one prepared type into the Lua tables of one binding. The tables of the chosen side
    /// must already exist: members and setters for instances, the type table and static accessor
    /// tables otherwise. A zero pointer means that operation is not prepared and is left to the
    /// lookup that follows a miss.
    /// </summary>
    private void ApplyPrepared(TypeBinding b, LuaPreparedType p, bool instanceSide)
    {
        var top = lua_gettop(L);
        if (instanceSide)
        {
            if (p.Type.IsAssignableFrom(b.Type))
            {
                foreach (var m in p.Members)
                {
                    if (m.IsStatic) continue;
                    if (m.Entry != IntPtr.Zero) SetPrepared(b.MembersRef, m.Name, m.Entry);
                    if (m.Getter != IntPtr.Zero) SetAccessor(L, b.MembersRef, m.Name, AddAccessor(m.Getter, null));
                    if (m.Setter != IntPtr.Zero) SetAccessor(L, b.SettersRef, m.Name, AddAccessor(m.Setter, null));
                }
            }

            // Each extension is tested against its own target, apart from the check on p.Type
            // above, because the class that holds extensions need not be related to the types they
            // extend.
            foreach (var (target, name, entry) in p.Extensions)
                if (target.IsAssignableFrom(b.Type))
                    SetPrepared(b.MembersRef, name, entry);
        }
        else
        {
            // No type check is made here; both callers pass this side only when p.Type is the
            // binding's own type.
            foreach (var m in p.Members)
            {
                if (!m.IsStatic) continue;
                if (m.Entry != IntPtr.Zero) SetPrepared(b.TypeTableRef, m.Name, m.Entry);
                if (m.Getter != IntPtr.Zero) SetStaticAccessor(b.StaticGettersRef, m.Name, AddAccessor(m.Getter, null));
                if (m.Setter != IntPtr.Zero) SetStaticAccessor(b.StaticSettersRef, m.Name, AddAccessor(m.Setter, null));
            }
        }

        lua_settop(L, top);
    }

    private void SetPrepared(int tableRef, string name, IntPtr entry)
    {
        // After the three pushes the table sits at -3, the name at -2 and the function at -1. The
        // raw set takes the last two, and the final Pop removes the table.
        lua_rawgeti(L, RegistryIndex, tableRef);
        PushText(L, name);
        PushNative(L, entry);
        lua_rawset(L, -3);
        Pop(L, 1);
    }

    /// <summary>Pushes the type table of <paramref name="type"/> (creating it on first use).</summary>
    internal void PushTypeTable(IntPtr l, Type type)
    {
        // The table is built on the state's own L but pushed on l. Lua threads of one state share
        // a registry, so the reference also holds when l is a coroutine.
        var b = GetBindingNoMetatable(type);
        if (b.TypeTableRef == NoRef) CreateTypeTable(b);
        lua_rawgeti(l, RegistryIndex, b.TypeTableRef);
    }

    internal bool TryPushTypeTable(IntPtr l, Type type)
    {
        if (!type.IsVisible && !_prepared.ContainsKey(type)) return false;
        // A type value from the host (an enum's underlying type, a property of type Type) becomes a type
        // table only when scripts could name the type themselves.
        if (!_prepared.ContainsKey(type) && !_reachable.Contains(type)) return false;
        if (type.ContainsGenericParameters) return false;
        PushTypeTable(l, type);
        return true;
    }

    private void CreateTypeTable(TypeBinding b)
    {
        var top = lua_gettop(L);
        b.StaticGettersRef = NewTableRef();
        b.StaticSettersRef = NewTableRef();

        lua_createtable(L, 0, 0);
        // Registers the new table under its own identity. The copy at -2 becomes the key and the
        // id the value; the set and the Pop leave just the type table, which luaL_ref then takes.
        lua_rawgeti(L, RegistryIndex, _typeIdsRef);
        lua_pushvalue(L, -2);
        lua_pushinteger(L, b.Id);
        lua_rawset(L, -3);
        Pop(L, 1);
        b.TypeTableRef = luaL_ref(L, RegistryIndex);

        lua_rawgeti(L, RegistryIndex, _typeTableRef);
        lua_rawgeti(L, RegistryIndex, b.TypeTableRef);
        PushText(L, LuaMarshal.HostName(b.Type));
        lua_rawgeti(L, RegistryIndex, b.StaticGettersRef);
        lua_rawgeti(L, RegistryIndex, b.StaticSettersRef);
        lua_rawgeti(L, RegistryIndex, _typeIndexRef);
        lua_rawgeti(L, RegistryIndex, _typeNewIndexRef);
        // The last non-zero prepared constructor wins, in line with later registrations replacing
        // earlier ones. Without one, reflection is wrapped in a delegate, so the constructors are
        // not searched for here.
        var preparedCtor = _prepared.TryGetValue(b.Type, out var list) ? list.Select(p => p.Constructor).LastOrDefault(c => c != IntPtr.Zero) : IntPtr.Zero;
        if (preparedCtor != IntPtr.Zero) PushNative(L, preparedCtor);
        else PushFunction(new LazyFunction(() => Members.Constructors(b.Type)));
        // The seven arguments are the type table, its name, the static getter and setter tables,
        // the two fallback functions and the constructor.
        CallGlue(L, 7, 1);
        lua_settop(L, top);

        if (list != null)
            foreach (var p in list) ApplyPrepared(b, p, instanceSide: false);
    }

    /// <summary>The host type of a <c>CLR</c> type table at <paramref name="idx"/>, or null.</summary>
    internal Type? TypeOfTable(IntPtr l, int idx)
    {
        // Made absolute first, because the push that follows would shift a negative index by one.
        idx = lua_absindex(l, idx);
        lua_rawgeti(l, RegistryIndex, _typeIdsRef);
        lua_pushvalue(l, idx);
        lua_rawget(l, -2);
        // A value that is not a registered type table gives nil, which becomes id 0 and so a null
        // result.
        var id = lua_type(l, -1) == TNumber ? (int)lua_tointegerx(l, -1, null) : 0;
        Pop(l, 2);
        return id > 0 && id < _bindingsById.Count ? _bindingsById[id].Type : null;
    }

    // ----- metamethods of instances -----

    private int InstanceIndex(IntPtr l)
    {
        // Answers a read the glue could not settle from its tables. The order decides what wins: a
        // number on a list is an element, then a string is tried as a member name, and only then
        // as a dictionary key. A dictionary holding the key "Count" therefore still gives its
        // Count property for obj.Count.
        var (obj, b) = Receiver(l);
        var kt = lua_type(l, 2);
        if (kt == TNumber && obj is IList list)
        {
            LuaMarshal.PushObject(this, l, list[ListIndex(l, list, obj)]);
            return 1;
        }

        if (kt == TString)
        {
            var name = ToText(l, 2)!;
            var member = b.Instance(this, name);
            switch (member)
            {
                case MethodMember m:
                    PushMethod(l, m);
                    // With the function kept in MembersRef, the glue finds it next time without
                    // coming back to this method.
                    Remember(l, b.MembersRef, name, -1);
                    return 1;
                case ValueMember { Getter: { } getter }:
                    return CacheAccessorAndRun(l, b.MembersRef, name, getter, 1);
                case EventMember e:
                    // The slot is tied to this one object, so it is made anew on each read and
                    // must not go into the tables that all instances of the type share.
                    LuaMarshal.PushObject(this, l, new LuaEventSlot(this, obj, e.Event));
                    return 1;
            }
        }

        if (obj is IDictionary dict && kt is TString or TNumber)
        {
            var key = LuaMarshal.ToNatural(this, l, 2)!;
            // Tested first so that an absent key ends in the error below instead of depending on
            // how the dictionary's indexer treats it.
            if (dict.Contains(key))
            {
                LuaMarshal.PushObject(this, l, dict[key]);
                return 1;
            }
        }

        throw new LuaConversionException("'" + LuaMarshal.HostName(b.Type) + "' has no public member '" + Describe(l, 2) + "'");
    }

    private int InstanceNewIndex(IntPtr l)
    {
        // The stack holds receiver, key and value. Only list elements and settable members are
        // written; a dictionary gets no special treatment, so a string that names no member ends
        // in the error at the bottom.
        var (obj, b) = Receiver(l);
        var kt = lua_type(l, 2);
        if (kt == TNumber && obj is IList list)
        {
            list[ListIndex(l, list, obj)] = LuaMarshal.ToObject(this, l, 3, ElementType(obj.GetType()));
            return 0;
        }

        if (kt == TString)
        {
            var name = ToText(l, 2)!;
            var member = b.Instance(this, name);
            switch (member)
            {
                case ValueMember { Setter: { } setter }:
                    // (receiver, key, value) becomes (receiver, value), as setters are called.
                    lua_rotate(l, 2, -1);
                    // The rotation turned (receiver, key, value) into (receiver, value, key), so
                    // this pop drops the key.
                    Pop(l, 1);
                    return CacheAccessorAndRun(l, b.SettersRef, name, setter, 2);
                case ValueMember:
                    throw new LuaConversionException("'" + LuaMarshal.HostName(b.Type) + "." + name + "' is read-only");
                case MethodMember:
                    throw new LuaConversionException("cannot assign to method '" + LuaMarshal.HostName(b.Type) + "." + name + "'");
                case EventMember:
                    throw new LuaConversionException("cannot assign to event '" + LuaMarshal.HostName(b.Type) + "." + name + "' (use :Add and :Remove)");
            }
        }

        throw new LuaConversionException("'" + LuaMarshal.HostName(b.Type) + "' has no public member '" + Describe(l, 2) + "'");
    }

    /// <summary>
    /// Resolves by the object's runtime type, not by a declared type, and creates the binding if
    /// this is the first object of its type.
    /// </summary>
    private (object Obj, TypeBinding Binding) Receiver(IntPtr l)
    {
        if (!TryGetObject(l, 1, out var obj)) throw new LuaConversionException("bad self: not a host object");
        return (obj, GetBinding(obj.GetType()));
    }

    /// <summary>The 0-based index at stack slot 2, checked against the list's bounds.</summary>
    private static int ListIndex(IntPtr l, IList list, object obj) => ElementIndex(l, list.Count, obj);

    /// <summary>
    /// Gives the type a Lua value is converted to before it is stored: int for int[], string for
    /// List&lt;string&gt;, and object for a list without a generic IList interface, such as
    /// ArrayList.
    /// </summary>
    private static Type ElementType(Type listType)
    {
        if (listType.IsArray) return listType.GetElementType()!;
        var ilist = listType.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>));
        return ilist?.GetGenericArguments()[0] ?? typeof(object);
    }

    private int InstanceEquals(IntPtr l)
    {
        // Uses the left object's own Equals. If either operand is not a host object the answer is
        // false, not an error.
        var equal = TryGetObject(l, 1, out var a) && TryGetObject(l, 2, out var b) && a.Equals(b);
        lua_settop(l, 0);
        lua_pushboolean(l, equal ? 1 : 0);
        return 1;
    }

    private int InstanceToString(IntPtr l)
    {
        var text = TryGetObject(l, 1, out var o) ? o.ToString() ?? string.Empty : "host object";
        lua_settop(l, 0);
        PushText(l, text);
        return 1;
    }

    private int InstanceLength(IntPtr l)
    {
        if (TryGetObject(l, 1, out var o) && o is ICollection c)
        {
            lua_settop(l, 0);
            lua_pushinteger(l, c.Count);
            return 1;
        }

        throw new LuaConversionException("attempt to get length of a host object that is not a collection");
    }

    private int InstanceCall(IntPtr l)
    {
        if (!TryGetObject(l, 1, out var o) || o is not Delegate d) throw new LuaConversionException("attempt to call a host object that is not a delegate");
        var ps = d.Method.GetParameters();
        var args = new object?[ps.Length];
        // The delegate itself is in slot 1, so parameter i is read from slot i + 2: two parameters
        // come from slots 2 and 3.
        for (var i = 0; i < ps.Length; i++) args[i] = LuaMarshal.ToObject(this, l, i + 2, ps[i].ParameterType);
        // DynamicInvoke wraps an exception thrown by the target in a TargetInvocationException, so
        // the real cause is its InnerException.
        var result = d.DynamicInvoke(args);
        lua_settop(l, 0);
        if (d.Method.ReturnType == typeof(void)) return 0;
        LuaMarshal.PushObject(this, l, result);
        return 1;
    }

    /// <summary>Arithmetic, comparison and bitwise metamethods: the operator methods of both operands' types compete.</summary>
    private int InvokeOperator(IntPtr l, string method, bool unary)
    {
        // Lua hands a unary metamethod its operand twice. Cutting the stack to one value keeps the
        // host operator from seeing a second argument.
        if (unary) lua_settop(l, 1);
        // For v * 2, with v a host object of type V, the key is (V, null, op_Multiply); for 2 * v
        // it is (null, V, op_Multiply). The two orders are cached apart and may lead to different
        // functions.
        var left = TryGetObject(l, 1, out var a) ? a.GetType() : null;
        var right = !unary && TryGetObject(l, 2, out var b) ? b.GetType() : null;
        if (!_operators.TryGetValue((left, right, method), out var function))
            _operators[(left, right, method)] = function = Members.Operator(left, right, method);
        if (function == null)
            throw new LuaConversionException("no operator " + method + " for " + LuaMarshal.LuaTypeName(l, 1) + (unary ? string.Empty : " and " + LuaMarshal.LuaTypeName(l, 2)));
        return function.Invoke(this, l);
    }

    // ----- metamethods of type tables and namespaces -----

    private TypeBinding BindingOfTable(IntPtr l)
    {
        var t = TypeOfTable(l, 1) ?? throw new LuaConversionException("bad self: not a host type");
        return GetBindingNoMetatable(t);
    }

    private int TypeIndex(IntPtr l)
    {
        var b = BindingOfTable(l);
        if (lua_type(l, 2) == TString)
        {
            var name = ToText(l, 2)!;
            switch (b.Static(this, name))
            {
                case MethodMember m:
                    PushMethod(l, m);
                    // Slot 1 is the type table itself. Lua calls __index only for absent keys, so
                    // a stored method or nested type is later read directly. Values of fields and
                    // properties can change, so their accessor is kept instead of the value.
                    RememberIn(l, 1, name, -1);
                    return 1;
                case ValueMember { Getter: { } getter }:
                    return CacheAndRun(l, b.StaticGettersRef, name, getter, 1);
                case EventMember e:
                    LuaMarshal.PushObject(this, l, new LuaEventSlot(this, null, e.Event));
                    return 1;
                case NestedTypeMember n:
                    PushTypeTable(l, n.Type);
                    RememberIn(l, 1, name, -1);
                    return 1;
            }
        }

        throw new LuaConversionException("'" + LuaMarshal.HostName(b.Type) + "' has no public static member '" + Describe(l, 2) + "'");
    }

    private int TypeNewIndex(IntPtr l)
    {
        var b = BindingOfTable(l);
        if (lua_type(l, 2) == TString)
        {
            var name = ToText(l, 2)!;
            switch (b.Static(this, name))
            {
                case ValueMember { Setter: { } setter }:
                    // (receiver, key, value) becomes (receiver, value), as setters are called.
                    lua_rotate(l, 2, -1);
                    Pop(l, 1);
                    return CacheAndRun(l, b.StaticSettersRef, name, setter, 2);
                case ValueMember:
                    throw new LuaConversionException("'" + LuaMarshal.HostName(b.Type) + "." + name + "' is read-only");
                // An unknown name leaves the switch for the "no public static member" error,
                // whereas the default case covers members that exist but cannot be assigned, such
                // as methods, events and nested types.
                case null:
                    break;
                default:
                    throw new LuaConversionException("cannot assign to '" + LuaMarshal.HostName(b.Type) + "." + name + "'");
            }
        }

        throw new LuaConversionException("'" + LuaMarshal.HostName(b.Type) + "' has no public static member '" + Describe(l, 2) + "'");
    }

    /// <summary>Stores a copy of the value at <paramref name="idx"/> under <paramref name="name"/> in a registry table.</summary>
    private static void Remember(IntPtr l, int tableRef, string name, int idx)
    {
        // Fixed before the table is pushed; otherwise -1 would mean the table and not the value to
        // store.
        idx = lua_absindex(l, idx);
        lua_rawgeti(l, RegistryIndex, tableRef);
        RememberIn(l, -1, name, idx);
        Pop(l, 1);
    }

    /// <summary>Raw-sets <paramref name="name"/> = value at <paramref name="valueIdx"/> in the table at <paramref name="tableIdx"/>.</summary>
    private static void RememberIn(IntPtr l, int tableIdx, string name, int valueIdx)
    {
        // Both indexes are fixed before the name and the copy are pushed. The raw set matters for
        // type tables, where an ordinary set of a new key would end up in TypeNewIndex.
        tableIdx = lua_absindex(l, tableIdx);
        valueIdx = lua_absindex(l, valueIdx);
        PushText(l, name);
        lua_pushvalue(l, valueIdx);
        lua_rawset(l, tableIdx);
    }

    /// <summary>Keeps an accessor in its lookup table for the glue, then runs it on the first <paramref name="args"/> values.</summary>
    private int CacheAndRun(IntPtr l, int tableRef, string name, HostFunction accessor, int args)
    {
        // Keeps just what the accessor expects: the first value for a getter, which drops the key,
        // or two for a setter. The same cut afterwards removes the function pushed for storing. As
        // storing comes before running, an accessor that throws remains cached.
        lua_settop(l, args);
        PushFunction(l, accessor);
        Remember(l, tableRef, name, -1);
        lua_settop(l, args);
        return accessor.Invoke(this, l);
    }

    private void PushMethod(IntPtr l, MethodMember m)
    {
        // The Lua function is made once per member and kept in the registry, so repeated reads
        // yield the same function value. luaL_ref pops it, hence the push that follows.
        if (m.Reference == NoRef)
        {
            PushFunction(l, m.Function);
            m.Reference = luaL_ref(l, RegistryIndex);
        }

        lua_rawgeti(l, RegistryIndex, m.Reference);
    }

    /// <summary>__index of namespace tables: (namespace table, path, key).</summary>
    private int ResolveName(IntPtr l)
    {
        var path = ToText(l, 2) ?? string.Empty;
        var key = ToText(l, 3) ?? throw new LuaConversionException("bad key: host types and namespaces are named by strings");
        var full = path.Length == 0 ? key : path + "." + key;
        lua_settop(l, 1);
        if (_preparedByName.TryGetValue(full, out var type) || (type = _reachable.Find(full)) != null)
        {
            PushTypeTable(l, type);
        }
        else if (_reachable.IsNamespace(full))
        {
            lua_rawgeti(l, RegistryIndex, _namespaceRef);
            PushText(l, full);
            lua_rawgeti(l, RegistryIndex, _resolveRef);
            CallGlue(l, 2, 1);
        }
        else if (!TryPushGenericName(l, full))
        {
            throw new LuaConversionException("no public host type or namespace 'CLR." + full + "'");
        }

        RememberIn(l, 1, key, -1);
        return 1;
    }
}

/// <summary>What the bridge knows about one host type in one state.</summary>
internal sealed class TypeBinding
{
    /// <summary>
    /// A null value means the name was looked up and not found. That answer is kept too, so a
    /// missing name stays missing for the life of the binding.
    /// </summary>
    private readonly Dictionary<string, Member?> _instance = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Member?> _static = new(StringComparer.Ordinal);

    public TypeBinding(Type type, int id)
    {
        Type = type;
        Id = id;
    }

    public Type Type { get; }
    public int Id { get; }
    /// <summary>
    /// NoRef means not built yet. The metatable and the type table are created independently, so
    /// either may be present without the other, and the tables belonging to each are valid only
    /// once it has been built.
    /// </summary>
    public int MetatableRef = LuaNative.NoRef;
    /// <summary>Instance members by name: methods as functions, readable values as accessor ids.</summary>
    public int MembersRef;

    /// <summary>Writable instance values by name, as accessor ids.</summary>
    public int SettersRef;

    /// <summary>Typed element access for a generic list type (number keys), or null.</summary>
    public LuaState.ElementAccess? Elements;
    public int TypeTableRef = LuaNative.NoRef;
    public int StaticGettersRef, StaticSettersRef;

    public Member? Instance(LuaState state, string name)
    {
        if (_instance.TryGetValue(name, out var m)) return m;
        state.ReflectiveLookups++;
        _instance[name] = m = Members.Resolve(state, Type, name, isStatic: false);
        return m;
    }

    /// <summary>
    /// Kept apart from the instance cache so that the outcome of a name on the type says nothing
    /// about the same name on an object.
    /// </summary>
    public Member? Static(LuaState state, string name)
    {
        if (_static.TryGetValue(name, out var m)) return m;
        state.ReflectiveLookups++;
        _static[name] = m = Members.Resolve(state, Type, name, isStatic: true);
        return m;
    }
}

/// <summary>
/// The host types that scripts can name under <c>CLR</c> in one state: the public types of the reachable
/// assemblies (the engine's own, and those the host adds) and single types added one by one (the prepared
/// types, the generic definitions and type arguments they are made of, the primitives). Nothing else of the
/// loaded assemblies is found by name, and reflection types never are.
/// </summary>
internal sealed class ReachableTypes
{
    // Exported types per assembly, read once per process (a restart makes a new state with the same set).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Type[]> Exported = new();

    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _generics = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);

    private int _assembliesSeen;

    public Type? Find(string fullName) =>
        _types.GetValueOrDefault(fullName) ?? (AddMarkedAssemblies() ? _types.GetValueOrDefault(fullName) : null);

    /// <summary>Generic type definitions by full name without the arity suffix (List for List`1).</summary>
    public Type[]? FindGeneric(string fullName) =>
        _generics.TryGetValue(fullName, out var list) || (AddMarkedAssemblies() && _generics.TryGetValue(fullName, out list)) ? list.ToArray() : null;

    /// <summary>True when scripts can name <paramref name="type"/> (a constructed type: all of its parts).</summary>
    public bool Contains(Type type)
    {
        if (type.HasElementType) return Contains(type.GetElementType()!);
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            return Contains(type.GetGenericTypeDefinition()) && type.GetGenericArguments().All(Contains);
        if (Members.IsReflective(type) || type.IsGenericParameter) return false;
        if (type.IsNested) return Contains(type.DeclaringType!);
        if (Known(type)) return true;
        return AddMarkedAssemblies() && Known(type);
    }

    private bool Known(Type type) =>
        _assemblies.Contains(type.Assembly)
        || (type.IsGenericTypeDefinition
            ? _generics.TryGetValue(type.FullName![..type.FullName!.IndexOf('`')], out var list) && list.Contains(type)
            : type.FullName != null && _types.TryGetValue(type.FullName, out var known) && known == type);

    public bool IsNamespace(string name) => _namespaces.Contains(name) || (AddMarkedAssemblies() && _namespaces.Contains(name));

    /// <summary>
    /// Adds the engine's platform libraries loaded since the last look (the assemblies marked
    /// <see cref="ScriptReachableAssemblyAttribute"/>); true when there were any. Only the marks are read:
    /// the types of other assemblies are never looked at.
    /// </summary>
    private bool AddMarkedAssemblies()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == _assembliesSeen) return false;
        _assembliesSeen = loaded.Length;
        var added = false;
        foreach (var a in loaded)
        {
            if (a.IsDynamic || _assemblies.Contains(a) || !a.IsDefined(typeof(ScriptReachableAssemblyAttribute), false)) continue;
            AddAssembly(a);
            added = true;
        }

        return added;
    }

    /// <summary>Every public top-level type of <paramref name="assembly"/>.</summary>
    public void AddAssembly(Assembly assembly)
    {
        if (assembly.IsDynamic || !_assemblies.Add(assembly)) return;
        foreach (var t in Exported.GetOrAdd(assembly, static a => a.GetExportedTypes())) AddOne(t);
    }

    /// <summary>One type; a constructed generic type brings its definition and its type arguments.</summary>
    public void AddType(Type type)
    {
        if (type.HasElementType)
        {
            AddType(type.GetElementType()!);
            return;
        }

        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            AddOne(type.GetGenericTypeDefinition());
            foreach (var a in type.GetGenericArguments()) AddType(a);
            return;
        }

        AddOne(type);
    }

    private void AddOne(Type t)
    {
        // Nested types are reached through their declaring type's table.
        if (t.IsNested || t.FullName == null || t.IsGenericParameter || Members.IsReflective(t)) return;
        if (t.IsGenericTypeDefinition)
        {
            var name = t.FullName[..t.FullName.IndexOf('`')];
            if (!_generics.TryGetValue(name, out var arities)) _generics[name] = arities = new List<Type>();
            if (!arities.Contains(t)) arities.Add(t);
        }
        else
        {
            _types.TryAdd(t.FullName, t);
        }

        var ns = t.Namespace;
        while (!string.IsNullOrEmpty(ns) && _namespaces.Add(ns))
        {
            var dot = ns.LastIndexOf('.');
            ns = dot < 0 ? null : ns[..dot];
        }
    }
}
