using System.Reflection;
using System.Text.Json;

namespace Engine.Animation;

public enum ParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it resets.</summary>
    Trigger,
}

public enum ConditionMode
{
    Greater,
    Less,
    Equals,
    NotEqual,

    /// <summary>A bool parameter is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool parameter is false.</summary>
    IfNot,
}

public sealed record AnimatorParameter(string Name, ParameterType Type, float Default);

public sealed record TransitionCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// A move from one state (or from any state, <see cref="From"/> -1) to another, when every condition holds
/// and, with an exit time, once the state's normalised time has reached it (1: the end of its clip).
/// </summary>
public sealed record StateTransition(int From, int To, IReadOnlyList<TransitionCondition> Conditions, float? NotBefore);

/// <summary>A state: a clip played at a speed, and the behaviour types told when the state is entered, updated and left.</summary>
public sealed record AnimatorStateDefinition(string Name, AnimationClip? Clip, float Speed, IReadOnlyList<Type> Behaviours)
{
    public float Length => Clip?.Length ?? 0f;
}

public sealed record AnimatorLayerDefinition(string Name, float Weight, int DefaultState, IReadOnlyList<AnimatorStateDefinition> States,
    IReadOnlyList<StateTransition> Transitions);

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, and layers of states and transitions.
/// Loaded from packaged resources as NAME.controller.json:
/// <code>
/// {"parameters": [{"name": "open", "type": "bool"}, {"name": "pop", "type": "trigger"}, {"name": "speed", "type": "float", "default": 1}],
///  "layers": [{"name": "Base", "weight": 1, "default": "Hidden",
///    "states": [{"name": "Hidden", "clip": "Anim/hidden"}, {"name": "Shown", "clip": "Anim/show", "speed": 1, "behaviours": ["DestroyOnExit"]}],
///    "transitions": [{"from": "Hidden", "to": "Shown", "conditions": [{"parameter": "open", "mode": "if"}]},
///                    {"from": "Shown", "to": "Idle", "notBefore": 1},
///                    {"from": "any", "to": "Hidden", "conditions": [{"parameter": "speed", "mode": "less", "threshold": 0.1}]}]}]}
/// </code>
/// Behaviours are named by their type's name (or full name): any loaded subclass of <see cref="StateBehaviour"/>.
/// </summary>
public sealed class AnimatorController : Asset
{
    private static readonly string[] Extensions = [".controller.json"];

    static AnimatorController() => RegisterLoader();

    public AnimatorController(IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayerDefinition> layers)
    {
        Parameters = parameters;
        Layers = layers;
    }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorLayerDefinition> Layers { get; }

    public int ParameterIndex(string name)
    {
        for (var i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }

    internal static void RegisterLoader()
    {
        PackagedResources.ResourceLoaders[typeof(AnimatorController)] = Load;
        AnimationClip.RegisterLoader();
    }

    private static AnimatorController? Load(PackagedResources resources, string path)
    {
        var file = resources.Locate(path, Extensions);
        if (file is null) return null;
        try
        {
            var c = Parse(File.ReadAllText(file), p => resources.Load<AnimationClip>(p));
            return new AnimatorController(c.Parameters, c.Layers) { ResourcePath = path, Name = Path.GetFileName(path) };
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Animator controller '{file}' is not valid: {e.Message}", e);
        }
    }

    /// <summary>Reads a controller from its JSON text; clips come from <paramref name="clip"/>. Faults throw <see cref="InvalidDataException"/>.</summary>
    public static AnimatorController Parse(string json, Func<string, AnimationClip?> clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var parameters = new List<AnimatorParameter>();
            if (root.TryGetProperty("parameters", out var ps))
                foreach (var p in ps.EnumerateArray())
                {
                    var name = Req(p, "name");
                    if (parameters.Exists(x => x.Name == name)) throw new InvalidDataException($"parameter '{name}' is declared twice");
                    var type = Enum.Parse<ParameterType>(Req(p, "type"), ignoreCase: true);
                    var def = p.TryGetProperty("default", out var d) ? d.ValueKind switch
                    {
                        JsonValueKind.True => 1f,
                        JsonValueKind.False => 0f,
                        _ => d.GetSingle(),
                    } : 0f;
                    parameters.Add(new AnimatorParameter(name, type, def));
                }
            if (!root.TryGetProperty("layers", out var ls) || ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0)
                throw new InvalidDataException("a controller needs at least one layer");
            var layers = new List<AnimatorLayerDefinition>();
            foreach (var l in ls.EnumerateArray())
            {
                var layerName = l.TryGetProperty("name", out var ln) ? ln.GetString() ?? "" : "Layer " + layers.Count;
                var states = new List<AnimatorStateDefinition>();
                foreach (var s in l.GetProperty("states").EnumerateArray())
                {
                    var name = Req(s, "name");
                    if (states.Exists(x => x.Name == name)) throw new InvalidDataException($"layer '{layerName}' has two states '{name}'");
                    AnimationClip? c = null;
                    if (s.TryGetProperty("clip", out var cp))
                        c = clip(cp.GetString() ?? "") ?? throw new InvalidDataException($"state '{name}' names clip '{cp.GetString()}', which is not in the package");
                    var behaviours = new List<Type>();
                    if (s.TryGetProperty("behaviours", out var bs))
                        foreach (var b in bs.EnumerateArray())
                            behaviours.Add(StateBehaviour.FindType(b.GetString() ?? "")
                                           ?? throw new InvalidDataException($"state '{name}' names behaviour '{b.GetString()}', which is no state behaviour type"));
                    states.Add(new AnimatorStateDefinition(name, c, s.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 1f, behaviours));
                }
                if (states.Count == 0) throw new InvalidDataException($"layer '{layerName}' has no states");
                int State(string n) => states.FindIndex(x => x.Name == n) is var i and >= 0 ? i : throw new InvalidDataException($"layer '{layerName}' has no state '{n}'");
                var defaultState = l.TryGetProperty("default", out var ds) ? State(ds.GetString() ?? "") : 0;
                var transitions = new List<StateTransition>();
                if (l.TryGetProperty("transitions", out var ts))
                    foreach (var t in ts.EnumerateArray())
                    {
                        var fromName = Req(t, "from");
                        var from = fromName == "any" ? -1 : State(fromName);
                        var to = State(Req(t, "to"));
                        var conditions = new List<TransitionCondition>();
                        if (t.TryGetProperty("conditions", out var cs))
                            foreach (var c in cs.EnumerateArray())
                            {
                                var pname = Req(c, "parameter");
                                var pi = parameters.FindIndex(x => x.Name == pname);
                                if (pi < 0) throw new InvalidDataException($"a transition to '{states[to].Name}' tests parameter '{pname}', which is not declared");
                                var mode = Enum.Parse<ConditionMode>(Req(c, "mode"), ignoreCase: true);
                                var kind = parameters[pi].Type;
                                if (kind is ParameterType.Bool or ParameterType.Trigger ? mode is not (ConditionMode.If or ConditionMode.IfNot) : mode is ConditionMode.If or ConditionMode.IfNot)
                                    throw new InvalidDataException($"parameter '{pname}' ({kind}) cannot be tested with '{mode}'");
                                conditions.Add(new TransitionCondition(pi, mode, c.TryGetProperty("threshold", out var th) ? th.GetSingle() : 0f));
                            }
                        float? exit = t.TryGetProperty("notBefore", out var et) && et.ValueKind == JsonValueKind.Number ? et.GetSingle() : null;
                        if (conditions.Count == 0 && exit is null)
                            throw new InvalidDataException($"the transition from '{fromName}' to '{states[to].Name}' has neither conditions nor an exit time");
                        transitions.Add(new StateTransition(from, to, conditions, exit));
                    }
                layers.Add(new AnimatorLayerDefinition(layerName, l.TryGetProperty("weight", out var w) ? Math.Clamp(w.GetSingle(), 0f, 1f) : 1f,
                    defaultState, states, transitions));
            }
            return new AnimatorController(parameters, layers);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException or FormatException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static string Req(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.GetString() is { Length: > 0 } s ? s : throw new InvalidDataException($"\"{name}\" is missing");
}

/// <summary>What a state behaviour is told about the state: its name, its clip's length, how far it has played.</summary>
public readonly record struct AnimatorStateInfo(string Name, int StateIndex, float Length, float NormalizedTime, bool Loop, float Speed)
{
    public bool HasName(string name) => Name == name;
}

/// <summary>
/// Code attached to an animator state (by type name in the controller): told when the state is entered,
/// once per frame while it runs, and when it is left. One instance per state per animator.
/// </summary>
public abstract class StateBehaviour
{
    private static readonly Dictionary<string, Type?> Found = new(StringComparer.Ordinal);

    public virtual void OnStateEntered(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    public virtual void OnStateFrame(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    public virtual void OnStateLeft(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    /// <summary>
    /// A behaviour type by name or full name among the assemblies of the registered component types (the
    /// engine's and those the application registers), or null. No other loaded assembly is searched.
    /// </summary>
    public static Type? FindType(string name)
    {
        lock (Found)
        {
            if (Found.TryGetValue(name, out var cached)) return cached;
            Type? hit = null;
            foreach (var asm in ComponentRegistry.Assemblies)
            {
                foreach (var t in asm.GetExportedTypes())
                    if (!t.IsAbstract && typeof(StateBehaviour).IsAssignableFrom(t) && (t.Name == name || t.FullName == name) && t.GetConstructor(Type.EmptyTypes) is not null)
                    {
                        hit = t;
                        break;
                    }
                if (hit is not null) break;
            }
            if (hit is not null) Found[name] = hit;
            return hit;
        }
    }
}
