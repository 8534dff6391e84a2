using Engine.Lua;

/// <summary>One kind of engine or package type that scripts reach through prepared bindings.</summary>
/// <param name="Name">The kind, as script authors look it up.</param>
/// <param name="Types">The bound types of the kind.</param>
/// <param name="NotYetInEngine">What the kind covers that the engine does not have yet (no binding possible).</param>
internal sealed record ScriptKind(string Name, IReadOnlyList<LuaPreparedType> Types, IReadOnlyList<string> NotYetInEngine);

/// <summary>
/// The whole scripting surface: the host's own types (<see cref="HostBindings"/>) and the engine and
/// package types by kind. <see cref="Register"/> hands all of it to a script state.
/// </summary>
internal static class ScriptSurface
{
    private static IReadOnlyList<ScriptKind>? _kinds;

    public static IReadOnlyList<ScriptKind> Kinds => _kinds ??=
    [
        // The engine has one component base (scripts' components derive from it too); the scene file reader is the tenth.
        Kind("Engine: scene structure", SceneStructureBindings.Types),
        Kind("Engine: value types", ValueTypeBindings.Types),
        // Blend kinds stand for render modes; there is no sprite draw mode (sprites draw simple), the mesh combiner is the 17th.
        Kind("Engine: rendering", RenderingBindings.Types),
        Kind("Engine: particles", ParticleBindings.Types),
        Kind("Engine: animation", AnimationBindings.Types),
        Kind("Engine: audio", AudioBindings.Types),
        Kind("Engine: physics", PhysicsBindings.Types),
        Kind("Engine: UI widgets and layout", UIWidgetBindings.Types),
        Kind("Engine: UI event system", UIEventBindings.Types),
        Kind("Engine: input, time and screen", InputTimeScreenBindings.Types),
        Kind("Engine: application and device", ApplicationBindings.Types),
        Kind("Engine: storage and assets", StorageBindings.Types),
        Kind("Engine: networking", NetworkingBindings.Types),
        Kind("Standard library", StandardLibraryBindings.Types),
        Kind("Tweening library", TweeningBindings.Types, "delayed call"),
        Kind("Audio middleware", AudioMiddlewareBindings.Types),
        Kind("Skeletal animation runtime", SkeletonBindings.Types),
        Kind("Rich text component", RichTextBindings.Types),
        Kind("Recycling scroll list", RecyclingListBindings.Types),
        Kind("Crash-reporting SDK", CrashReportingBindings.Types),
        Kind("Channel SDK", ChannelSdkBindings.Types),
        Kind("Product-analytics SDK", ProductAnalyticsBindings.Types),
        Kind("WebSocket client", WebSocketBindings.Types),
    ];

    /// <summary>Engine types bound beside the kinds: the kinds' companion enumerations, records and helpers.</summary>
    public static IReadOnlyList<LuaPreparedType> Companions => CompanionBindings.Types;

    /// <summary>Every prepared type: the host's own first, then each kind in order, then the companions.</summary>
    public static IEnumerable<LuaPreparedType> AllTypes => HostBindings.Types.Concat(Kinds.SelectMany(k => k.Types)).Concat(Companions);

    /// <summary>
    /// Library types that scripts may name beside the prepared ones, reached through reflective access: the
    /// companions of the standard-library kinds (formatting and spans of dates and times, seeking in and
    /// sharing files and streams). Nothing else of the .NET library is reachable by name.
    /// </summary>
    public static IReadOnlyList<Type> StandardLibraryCompanions { get; } =
    [
        typeof(System.Globalization.CultureInfo),
        typeof(TimeSpan),
        typeof(DateTimeKind),
        typeof(DayOfWeek),
        typeof(SeekOrigin),
        typeof(FileShare),
    ];

    /// <summary>
    /// Gives <paramref name="lua"/> every prepared binding (the host's own types and each kind's) and what
    /// scripts may name through reflective access: the host's and the engine's public types and the
    /// standard-library companions.
    /// </summary>
    public static void Register(LuaState lua)
    {
        lua.AddReachableAssembly(typeof(ScriptSurface).Assembly);
        foreach (var t in StandardLibraryCompanions) lua.AddReachableType(t);
        HostBindings.Register(lua);
        foreach (var kind in Kinds) lua.AddPreparedBindings(kind.Types);
        lua.AddPreparedBindings(Companions);
    }

    private static ScriptKind Kind(string name, IReadOnlyList<LuaPreparedType> types, params string[] notYetInEngine) =>
        new(name, types, notYetInEngine);
}
