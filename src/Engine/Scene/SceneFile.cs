/*
 * Turns JSON into object trees, and copies live trees, in stages that keep half-built objects out
 * of the running scene. ParseObject checks the JSON and makes ObjectDefs; Build creates the
 * objects and components from them and only then sets component fields, so that a reference may
 * point to an object further down. The result is detached until AddToScene or Place hands it to
 * the runtime and activates it. Clone follows the same order with a live tree as its source:
 * structure first, then component members, then Place.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Raised when a scene or template file cannot be read or built; names the file, object and field.</summary>
public sealed class SceneFileException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Scene and template files: JSON trees of objects (name, active flag, id, transform or rect, components
/// with serialised fields, children). A whole tree is built and checked before any callback runs; a file
/// that fails leaves nothing in the scene.
/// </summary>
/// <remarks>
/// Field values: numbers, strings, booleans, enums (name or number), vectors as arrays, colours as arrays or
/// "#RRGGBBAA", lists as arrays, resources as {"$res": "path"}, objects of the same file as
/// {"$ref": "id-or-path"} (a scene object, its transform or one of its components, by the field's type).
/// </remarks>
public static class SceneFile
{
    /// <summary>
    /// One parsed object entry, not yet built. A SceneTemplate keeps its root ObjectDef and each
    /// instantiation builds from it again, so building must leave it unchanged.
    /// </summary>
    internal sealed class ObjectDef
    {
        public string Name = "";
        public bool Active = true;
        public string? Id;
        public bool Rect;
        /// <summary>
        /// Stays at its default, whose ValueKind is Undefined, when the entry has neither
        /// "transform" nor "rect"; BuildObject then leaves the new transform at its own defaults.
        /// </summary>
        public JsonElement Transform;
        public readonly List<(Type Type, JsonElement Fields, int Index)> Components = new();
        public readonly List<ObjectDef> Children = new();
        public string Path = "";
    }

    /// <summary>
    /// The state of a single Build call: the lookup tables that "$ref" values use and the fields
    /// still to be set. Ids and paths are therefore known only within one build, and their case
    /// matters.
    /// </summary>
    private sealed class BuildContext(string file, bool dry = false)
    {
        public readonly string File = file;

        /// <summary>A warm-up build: no resources are loaded and a member that cannot be set is passed over.</summary>
        public readonly bool Dry = dry;
        public readonly Dictionary<string, SceneObject> ById = new(StringComparer.Ordinal);
        /// <summary>
        /// Keys have no leading slash, such as "Canvas/Button".
        /// </summary>
        public readonly Dictionary<string, SceneObject> ByPath = new(StringComparer.Ordinal);
        /// <summary>
        /// Fields wait here until all objects of the build exist. Setting them while the tree grows
        /// would make references to later objects fail.
        /// </summary>
        public readonly List<(Component Component, ObjectDef Def, JsonElement Fields)> Pending = new();
        public readonly List<SceneObject> Created = new();
    }

    /// <summary>
    /// The returned roots are detached; they take part in the scene only after AddToScene.
    /// </summary>
    internal static List<SceneObject> LoadSceneFile(string path)
    {
        var root = ReadJson(path);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFileException($"Scene file '{path}': expected an object with an \"objects\" array");
        var defs = new List<ObjectDef>();
        foreach (var o in objects.EnumerateArray()) defs.Add(ParseObject(o, path, ""));
        return Build(defs, path);
    }

    /// <summary>
    /// Builds the scene file at <paramref name="path"/> detached, on the calling thread (a worker), and throws
    /// the result away: the first build of a scene file spends most of its time on first uses (the component
    /// types, their members looked up and set by reflection, the value conversions), which are then made
    /// when the main thread builds it. Resources are left unloaded (they need the running engine) and
    /// nothing is reported: the real build reports what is wrong with the file.
    /// </summary>
    public static void WarmUp(string path)
    {
        try
        {
            var root = ReadJson(path);
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return;
            var defs = new List<ObjectDef>();
            foreach (var o in objects.EnumerateArray()) defs.Add(ParseObject(o, path, ""));
            // Component constructors and property setters run here, on the calling thread, so they
            // must not rely on being on the main thread. Marking the results destroyed lets code
            // that still holds one tell that it is dead.
            foreach (var so in Build(defs, path, dry: true)) DiscardDetached(so);
        }
        catch (Exception)
        {
            // Only the build's speed depends on it; a worker's exception would end the process.
        }
    }

    internal static SceneTemplate LoadTemplateFile(string path, string name)
    {
        var root = ReadJson(path);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("object", out var obj))
            throw new SceneFileException($"Template file '{path}': expected an object with an \"object\" member");
        var def = ParseObject(obj, path, "");
        // Check the whole template once by building it detached; the result is thrown away.
        foreach (var so in Build([def], path)) DiscardDetached(so);
        // The template keeps the parsed definition, so making an instance needs no file access or
        // parsing, but it does convert the field values anew.
        return new SceneTemplate(name, path, def);
    }

    /// <summary>Builds a scene from JSON text and adds it to the running scene (for tests and tools).</summary>
    public static List<SceneObject> LoadSceneText(string json, string sourceName = "<text>")
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The document is disposed at the end of this block, and its elements with it. The
            // clone stays valid for as long as the definitions hold parts of it.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneFileException($"Scene file '{sourceName}' is not valid JSON: {e.Message}", e);
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFileException($"Scene file '{sourceName}': expected an object with an \"objects\" array");
        var defs = new List<ObjectDef>();
        foreach (var o in objects.EnumerateArray()) defs.Add(ParseObject(o, sourceName, ""));
        // Building comes before AddToScene, so an exception from a bad field leaves the running
        // scene as it was.
        var built = Build(defs, sourceName);
        AddToScene(built);
        return built;
    }

    internal static void AddToScene(List<SceneObject> roots)
    {
        var rt = EngineRuntime.Current;
        // All roots are added before the first is activated, so a callback that runs during
        // activation already finds the other roots in the scene.
        foreach (var so in roots) rt.AddRoot(so);
        // The destroyed check is made just before each activation because callbacks of an earlier
        // root may have destroyed a later one.
        foreach (var so in roots)
            if (so.ActiveFlag && !so.IsDestroyed) rt.Lifecycle.ActivateTree(so);
    }

    internal static SceneObject InstantiateTemplate(SceneTemplate template, Transform? parent)
    {
        // A single definition goes in, so the list holds exactly one root. Each call builds new
        // objects and components, and instances share none of them.
        var built = Build([template.Root], template.SourcePath);
        var so = built[0];
        Place(so, parent);
        return so;
    }

    /// <summary>
    /// Last step for a template instance or a clone: it joins the tree first and is activated
    /// after, so its callbacks run with the parent in place.
    /// </summary>
    private static void Place(SceneObject so, Transform? parent)
    {
        var rt = EngineRuntime.Current;
        if (parent is null) rt.AddRoot(so);
        else so.Transform.AttachBuilt(parent);
        // Tests the state in the tree and not the object's own flag: an active object put under an
        // inactive parent must not be activated yet.
        if (so.ActiveInTree) rt.Lifecycle.ActivateTree(so);
    }

    private static JsonElement ReadJson(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Cloned because the document is disposed on return, while the parsed definitions go
            // on reading from the element.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneFileException($"Scene file '{path}' is not valid JSON: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new SceneFileException($"Scene file '{path}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Checks one entry and its children recursively and creates no scene objects. Paths grow on
    /// the way down: a root "Canvas" has the path "/Canvas", its child "Button" has
    /// "/Canvas/Button". Error messages and "$ref" lookups both use them.
    /// </summary>
    private static ObjectDef ParseObject(JsonElement o, string file, string parentPath)
    {
        if (o.ValueKind != JsonValueKind.Object)
            throw new SceneFileException($"Scene file '{file}': an object entry under '{(parentPath.Length == 0 ? "/" : parentPath)}' is not a JSON object");
        var def = new ObjectDef();
        // The name is read ahead of the loop because the path depends on it, and errors and
        // children need the path even when "name" comes last in the entry.
        if (!o.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            throw new SceneFileException($"Scene file '{file}': an object under '{(parentPath.Length == 0 ? "/" : parentPath)}' has no \"name\"");
        def.Name = name.GetString()!;
        def.Path = parentPath + "/" + def.Name;
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    break;
                case "active":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw Err(file, def.Path, "active", "must be true or false");
                    def.Active = p.Value.GetBoolean();
                    break;
                case "id":
                    if (p.Value.ValueKind != JsonValueKind.String) throw Err(file, def.Path, "id", "must be a text");
                    def.Id = p.Value.GetString();
                    break;
                case "transform":
                case "rect":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Err(file, def.Path, p.Name, "must be an object");
                    // Once "rect" has been seen the object stays a rectangle. If an entry has both
                    // members, the values of the later one are used, so "rect" followed by
                    // "transform" gives a RectTransform with the values of "transform".
                    def.Rect |= p.Name == "rect";
                    def.Transform = p.Value;
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Err(file, def.Path, "components", "must be an array of components");
                    var index = 0;
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        if (c.ValueKind != JsonValueKind.Object)
                            throw new SceneFileException($"Scene file '{file}', object '{def.Path}': component #{index} is not a JSON object");
                        if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                            throw new SceneFileException($"Scene file '{file}', object '{def.Path}': component #{index} has no \"type\"");
                        // Type names are resolved while parsing, so an unknown component is
                        // reported before any object is built.
                        var type = ComponentRegistry.Find(typeName.GetString()!)
                                   ?? throw new SceneFileException($"Scene file '{file}', object '{def.Path}': unknown component type '{typeName.GetString()}'");
                        if (typeof(Transform).IsAssignableFrom(type))
                            throw new SceneFileException($"Scene file '{file}', object '{def.Path}': transforms are given by \"transform\" or \"rect\", not as components");
                        // The result is not checked because "fields" is optional. Without it the
                        // element is Undefined, which BuildObject takes to mean that the component
                        // keeps its defaults.
                        c.TryGetProperty("fields", out var fields);
                        def.Components.Add((type, fields, index++));
                    }
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Err(file, def.Path, "children", "must be an array of objects");
                    foreach (var child in p.Value.EnumerateArray()) def.Children.Add(ParseObject(child, file, def.Path));
                    break;
                default:
                    // Unknown members are errors, so a misspelt "childern" is reported instead of
                    // silently losing a subtree.
                    throw new SceneFileException($"Scene file '{file}', object '{def.Path}': unknown member '{p.Name}'");
            }
        }
        return def;
    }

    /// <summary>
    /// Returns the exception and leaves the throwing to the caller, so that it can stand in a throw
    /// expression after ?? or in a conditional.
    /// </summary>
    private static SceneFileException Err(string file, string obj, string field, string what) =>
        new($"Scene file '{file}', object '{obj}', field '{field}': {what}");

    /// <summary>
    /// Works in two passes over the same context. The first creates objects and components and
    /// fills the lookup tables and Pending; the second sets the fields. The second pass must not
    /// add to Pending, since the list is being enumerated.
    /// </summary>
    private static List<SceneObject> Build(List<ObjectDef> defs, string file, bool dry = false)
    {
        var ctx = new BuildContext(file, dry);
        var roots = new List<SceneObject>();
        try
        {
            foreach (var def in defs) roots.Add(BuildObject(def, null, ctx));
            foreach (var (component, def, fields) in ctx.Pending) ApplyFields(component, def, fields, ctx);
            return roots;
        }
        catch
        {
            foreach (var so in roots) DiscardDetached(so);
            throw;
        }
    }

    /// <summary>
    /// Marks a detached tree as destroyed, children before their parent. It sets flags only, so no
    /// component callback is called from here.
    /// </summary>
    private static void DiscardDetached(SceneObject so)
    {
        foreach (var child in so.Transform.ChildList) DiscardDetached(child.SceneObject);
        foreach (var c in so.ComponentList) c.IsDestroyed = true;
        so.IsDestroyed = true;
    }

    private static SceneObject BuildObject(ObjectDef def, SceneObject? parent, BuildContext ctx)
    {
        // Created with attach off, which leaves joining the scene to AddToScene or Place after the
        // whole build has succeeded.
        var so = new SceneObject(def.Name, def.Rect, attach: false);
        so.SetActiveRaw(def.Active);
        if (parent is not null) so.Transform.AttachChildRaw(parent.Transform);
        ctx.Created.Add(so);
        // A second use of an id is an error, since a reference to it would be ambiguous.
        if (def.Id is not null && !ctx.ById.TryAdd(def.Id, so))
            throw new SceneFileException($"Scene file '{ctx.File}', object '{def.Path}': the id '{def.Id}' is used twice");
        // Equal paths are allowed and the first object keeps the entry. With two children "Item"
        // under "List", "List/Item" means the first one; the second can be referenced only by an
        // id.
        ctx.ByPath.TryAdd(def.Path.TrimStart('/'), so);
        if (def.Transform.ValueKind == JsonValueKind.Object) ApplyTransform(so.Transform, def, ctx);
        foreach (var (type, fields, _) in def.Components)
        {
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception e)
            {
                // Activator wraps an exception thrown by the constructor, so the inner message is
                // the useful one. Other failures, such as an abstract type, have no inner
                // exception and use their own message.
                throw new SceneFileException($"Scene file '{ctx.File}', object '{def.Path}': component '{type.Name}' cannot be created: {e.InnerException?.Message ?? e.Message}", e);
            }
            // The lifecycle is held back because the fields are not set yet; activation comes once
            // the finished tree is placed.
            so.AddComponent(component, runLifecycle: false);
            // Absent fields are skipped, but an explicit null is not Undefined and ends in the
            // error below.
            if (fields.ValueKind == JsonValueKind.Object) ctx.Pending.Add((component, def, fields));
            else if (fields.ValueKind != JsonValueKind.Undefined)
                throw new SceneFileException($"Scene file '{ctx.File}', object '{def.Path}': \"fields\" of '{type.Name}' must be an object");
        }
        foreach (var child in def.Children) BuildObject(child, so, ctx);
        return so;
    }

    /// <summary>
    /// Applies the members in the order of the file. On a plain transform "position" sets Z as
    /// well, so [1, 2] after "depth" puts Z back to 0, while "depth" after "position" keeps its
    /// value.
    /// </summary>
    private static void ApplyTransform(Transform t, ObjectDef def, BuildContext ctx)
    {
        foreach (var p in def.Transform.EnumerateObject())
        {
            object? V(Type type) => Convert(p.Value, type, ctx, def.Path, p.Name);
            switch (p.Name)
            {
                // The guarded case must come before the plain one. For a rectangle, "position" is
                // the anchored position and takes exactly two numbers; for other transforms it is
                // the local position with two or three.
                case "position" when t is RectTransform r: r.AnchoredPosition = (Vector2)V(typeof(Vector2))!; break;
                case "position": t.LocalPosition = (Vector3)V(typeof(Vector3))!; break;
                case "depth": t.LocalPosition = t.LocalPosition with { Z = (float)V(typeof(float))! }; break;
                case "rotation": t.LocalRotation = (float)V(typeof(float))!; break;
                case "scale": t.LocalScale = (Vector3)V(typeof(Vector3))!; break;
                case "anchorMin" when t is RectTransform r: r.AnchorMin = (Vector2)V(typeof(Vector2))!; break;
                case "anchorMax" when t is RectTransform r: r.AnchorMax = (Vector2)V(typeof(Vector2))!; break;
                case "anchors" when t is RectTransform r:
                    // Minimum X and Y come first, then maximum X and Y: [0, 0, 1, 0.5] spans the
                    // parent's full width and the lower half of its height.
                    var a = (Vector4)V(typeof(Vector4))!;
                    r.AnchorMin = new Vector2(a.X, a.Y);
                    r.AnchorMax = new Vector2(a.Z, a.W);
                    break;
                case "pivot" when t is RectTransform r: r.Pivot = (Vector2)V(typeof(Vector2))!; break;
                case "size" when t is RectTransform r: r.SizeOffset = (Vector2)V(typeof(Vector2))!; break;
                // Rectangle members such as "pivot" also end here when the object has a plain
                // transform, because their cases are guarded by type.
                default: throw Err(ctx.File, def.Path, p.Name, "unknown transform member");
            }
        }
    }

    /// <summary>
    /// Runs in the second pass of Build, when the lookup tables are complete. Fields are set in
    /// file order, so a property setter sees only the fields that came before its own.
    /// </summary>
    private static void ApplyFields(Component component, ObjectDef def, JsonElement fields, BuildContext ctx)
    {
        var type = component.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            var member = FindMember(type, p.Name)
                         ?? throw Err(ctx.File, def.Path, p.Name, $"'{type.Name}' has no public field or settable property of that name");
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var value = Convert(p.Value, memberType, ctx, def.Path, p.Name);
            try
            {
                if (member is FieldInfo fi) fi.SetValue(component, value);
                else ((PropertyInfo)member).SetValue(component, value);
            }
            catch (Exception e) when (ctx.Dry && e is TargetInvocationException or ArgumentException)
            {
                // A warm-up's value may be missing (an unloaded resource): its setter is not ours to judge.
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what a property setter throws, so the inner message says why
                // the value was refused.
                throw Err(ctx.File, def.Path, p.Name, e.InnerException?.Message ?? e.Message);
            }
        }
    }

    /// <summary>
    /// Finds the member for a field name, ignoring case, and prefers a field to a property.
    /// Read-only fields, properties without a public setter and members marked NotSerialized count
    /// as not found, which ApplyFields reports as an error.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        var field = type.GetField(name, flags);
        if (field is not null && !field.IsInitOnly && field.GetCustomAttribute<NotSerializedAttribute>() is null) return field;
        var prop = type.GetProperty(name, flags);
        if (prop is not null && prop.SetMethod is { IsPublic: true } && prop.GetCustomAttribute<NotSerializedAttribute>() is null) return prop;
        return null;
    }

    /// <summary>
    /// Adds the file, object and field to conversion errors. The JSON getters throw
    /// InvalidOperationException for a wrong kind of value and FormatException for a number that
    /// does not fit, such as 1.5 for an int; neither says where it happened.
    /// </summary>
    private static object? Convert(JsonElement v, Type type, BuildContext ctx, string obj, string field)
    {
        try
        {
            return ConvertCore(v, type, ctx, obj, field);
        }
        catch (SceneFileException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw Err(ctx.File, obj, field, $"cannot be read as {type.Name}: {e.Message}");
        }
    }

    private static object? ConvertCore(JsonElement v, Type type, BuildContext ctx, string obj, string field)
    {
        // Nullable types are unwrapped first: null for an int? ends here, and any other value is
        // converted as a plain int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        // The "$res" and "$ref" forms are tested before the target type, and elements of arrays
        // and lists come through here too, so a list of components can be filled with references.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$res", out var res))
        {
            if (!typeof(Asset).IsAssignableFrom(type))
                throw Err(ctx.File, obj, field, $"a resource cannot go into a field of type {type.Name}");
            var path = res.GetString() ?? "";
            // Returns before touching the running engine, which a warm-up on a worker must not
            // use. The type check above still applies.
            if (ctx.Dry) return null;
            return EngineRuntime.Current.Resources.Load(path, type)
                   ?? throw Err(ctx.File, obj, field, $"no packaged resource '{path}' of type {type.Name}");
        }
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$ref", out var reference))
        {
            var key = reference.GetString() ?? "";
            // An id is tried first and wins over an equal path. A leading slash makes no
            // difference to a path, so "/Canvas/Button" and "Canvas/Button" find the same object.
            if (!ctx.ById.TryGetValue(key, out var target) && !ctx.ByPath.TryGetValue(key.TrimStart('/'), out target))
                throw Err(ctx.File, obj, field, $"no object '{key}' in this file");
            if (type == typeof(SceneObject)) return target;
            // GetComponent can find the target's components here although their fields may still
            // be unset, since the first pass has already added them all.
            if (typeof(Component).IsAssignableFrom(type))
                return target.GetComponent(type) ?? throw Err(ctx.File, obj, field, $"object '{key}' has no {type.Name}");
            throw Err(ctx.File, obj, field, $"an object reference cannot go into a field of type {type.Name}");
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Nullable value types have been dealt with above, so null is refused here only for
            // types that cannot hold it.
            if (type.IsValueType) throw Err(ctx.File, obj, field, $"null is not a {type.Name}");
            return null;
        }
        if (type == typeof(string)) return v.GetString();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type == typeof(byte)) return v.GetByte();
        // Names are matched without regard to case. A number is converted as it is, even if the
        // enum has no member with that value.
        if (type.IsEnum)
            return v.ValueKind == JsonValueKind.String ? Enum.Parse(type, v.GetString()!, ignoreCase: true) : Enum.ToObject(type, v.GetInt32());
        if (type == typeof(Vector2)) { var a = Floats(v, 2); return new Vector2(a[0], a[1]); }
        // The third number is optional: [1, 2] becomes (1, 2, 0).
        if (type == typeof(Vector3)) { var a = Floats(v, 3, 2); return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0); }
        if (type == typeof(Vector4)) { var a = Floats(v, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(v.GetString()!, out var c) ? c : throw Err(ctx.File, obj, field, $"'{v.GetString()}' is not a colour");
            // Three or four numbers are accepted; with three the alpha is 1, so the colour is
            // opaque.
            var a = Floats(v, 4, 3);
            return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
        }
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            // Elements are converted recursively with the same object and field name, so an error
            // in one element is reported against the whole field. An empty JSON array gives an
            // empty array, not null.
            var items = v.EnumerateArray().Select(e => ConvertCore(e, elem, ctx, obj, field)).ToList();
            var arr = Array.CreateInstance(elem, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            // The non-generic IList lets elements be added without knowing their type at compile
            // time.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in v.EnumerateArray()) list.Add(ConvertCore(e, elem, ctx, obj, field));
            return list;
        }
        throw Err(ctx.File, obj, field, $"fields of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Reads at most n numbers and at least min; a negative min asks for exactly n. Floats(v, 3, 2)
    /// accepts two or three numbers, Floats(v, 2) only two. The caller must check the length before
    /// it reads an optional number.
    /// </summary>
    private static float[] Floats(JsonElement v, int n, int min = -1)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array of {n} numbers");
        var list = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (list.Length > n || list.Length < (min < 0 ? n : min)) throw new FormatException($"expected an array of {n} numbers");
        return list;
    }

    /// <summary>Deep-copies a live object tree: transforms, active flags and public state of every component.</summary>
    internal static SceneObject Clone(SceneObject original, Transform? parent)
    {
        if (original.IsDestroyed) throw new InvalidOperationException("Cannot copy a destroyed object");
        // Maps each original object, transform and component to its copy. Keys are compared by
        // reference, so two distinct objects never share an entry, whatever their own equality
        // says.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map);
        // Members are copied only after the whole tree exists, because a component may refer to
        // one that is cloned later. Transforms are left out: CloneTree has already copied their
        // local values.
        foreach (var (from, to) in map)
            if (from is Component fc && from is not Transform) CopyMembers(fc, (Component)to, map);
        // Placed last, so callbacks started by the activation see the copied state and not the
        // defaults.
        Place(copy, parent);
        return copy;
    }

    /// <summary>
    /// Copies the structure and fills the map, but leaves component members at their defaults. The
    /// children are cloned by recursion, so one map covers the whole tree.
    /// </summary>
    private static SceneObject CloneTree(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name, src.Transform is RectTransform, attach: false);
        dst.SetActiveRaw(src.ActiveFlag);
        map[src] = dst;
        // The transform is mapped as well, so that a field holding a Transform of this tree is
        // redirected to the copy's transform.
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalFrom(src.Transform);
        foreach (var c in src.ComponentList)
        {
            // The new object already has its transform, and destroyed components are not carried
            // over.
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            // Set here because CopyMembers passes over what the Component base class declares.
            nc.Enabled = c.Enabled;
            dst.AddComponent(nc, runLifecycle: false);
            map[c] = nc;
        }
        foreach (var child in src.Transform.ChildList)
        {
            var cc = CloneTree(child.SceneObject, map);
            cc.Transform.AttachChildRaw(dst.Transform);
        }
        return dst;
    }

    /// <summary>
    /// Holds the members to copy for each component type, so the reflection search runs once per
    /// type. It is shared by all Clone calls and must be used under its lock.
    /// </summary>
    private static readonly Dictionary<Type, MemberInfo[]> CopyMembersCache = new();

    private static void CopyMembers(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        var type = from.GetType();
        MemberInfo[] members;
        lock (CopyMembersCache)
        {
            if (!CopyMembersCache.TryGetValue(type, out members!))
            {
                // Picks public writable fields and public readable properties with a public
                // setter. Indexers are left out because they need arguments, and delegates because
                // a copied one would still call the original's targets.
                members = type.GetMembers(BindingFlags.Public | BindingFlags.Instance)
                    .Where(m => m.GetCustomAttribute<NotSerializedAttribute>() is null && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(EngineObject))
                    .Where(m => m is FieldInfo { IsInitOnly: false } fi && !typeof(Delegate).IsAssignableFrom(fi.FieldType)
                                || m is PropertyInfo { CanRead: true, SetMethod.IsPublic: true } pi && pi.GetIndexParameters().Length == 0 && !typeof(Delegate).IsAssignableFrom(pi.PropertyType))
                    .ToArray();
                CopyMembersCache[type] = members;
            }
        }
        // The array can be read outside the lock because it is not changed once cached. Properties
        // go through their real getters and setters, so the setters' side effects happen on the
        // copy before it is placed.
        foreach (var m in members)
        {
            object? value = m is FieldInfo f ? f.GetValue(from) : ((PropertyInfo)m).GetValue(from);
            value = Remap(value, map);
            if (m is FieldInfo ff) ff.SetValue(to, value);
            else ((PropertyInfo)m).SetValue(to, value);
        }
    }

    /// <summary>
    /// Redirects references from the original tree to the copy. An object outside the tree is not
    /// in the map and stays the same reference: a child's link to its own root leads to the new
    /// root, a link to another root stays as it was.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo when map.TryGetValue(eo, out var mapped):
                return mapped;
            case Array arr when !arr.GetType().GetElementType()!.IsValueType:
            {
                // A new array is needed, since writing the remapped elements into the old one
                // would change the original component.
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                // Items are remapped one by one, so nested lists are handled too, and a list may
                // mix objects inside and outside the tree.
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }
}
