using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale of a scene object relative to its parent,
/// and the parent/children structure of the scene.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> ChildList = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Counts every change to any transform; layout and drawing use it to skip unchanged work.</summary>
    public static long ChangeStamp { get; internal set; }

    internal static void Touch() => ChangeStamp++;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Touch(); } }
    }

    /// <summary>Rotation in degrees, counter-clockwise on screen.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; Touch(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Touch(); } }
    }

    private long _worldStamp = -1;
    private Matrix3x2 _world;

    /// <summary>The matrix from this transform's space to its parent's (scale, then rotation, then translation).</summary>
    protected internal virtual Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    /// <summary>Local-to-world matrix (2D affine in the XY plane; Z carried as depth). Cached until any transform changes.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldStamp == ChangeStamp) return _world;
            var local = LocalMatrix;
            _world = Parent is null ? local : local * Parent.LocalToWorld;
            _worldStamp = ChangeStamp;
            return _world;
        }
    }

    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToWorld);
            return new Vector3(p, WorldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(Parent.LocalToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - Parent.WorldZ);
        }
    }

    private float WorldZ => _localPosition.Z + (Parent?.WorldZ ?? 0f);

    public int SiblingIndex
    {
        get => Parent is null ? EngineRuntime.Current.RootIndex(SceneObject) : Parent.ChildList.IndexOf(this);
        set
        {
            var list = Parent?.ChildList;
            if (list is null)
            {
                EngineRuntime.Current.MoveRoot(SceneObject, value);
                return;
            }
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Touch();
        }
    }

    public void PlaceLast() => SiblingIndex = int.MaxValue;

    public void PlaceFirst() => SiblingIndex = 0;

    /// <summary>
    /// Moves this transform under a new parent (null: to the scene root). With <paramref name="keepWorld"/>
    /// the world position is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant");
        var world = keepWorld ? Position : default;
        var wasActive = SceneObject.ActiveInTree;
        if (Parent is null) EngineRuntime.Current.RemoveRoot(SceneObject);
        else Parent.ChildList.Remove(this);
        Parent = parent;
        if (parent is null) EngineRuntime.Current.AddRoot(SceneObject);
        else parent.ChildList.Add(this);
        if (keepWorld) Position = world;
        Touch();
        var nowActive = SceneObject.ActiveInTree;
        if (wasActive != nowActive && !IsDestroyed)
        {
            if (nowActive) EngineRuntime.Current.Lifecycle.ActivateTree(SceneObject);
            else EngineRuntime.Current.Lifecycle.DeactivateTree(SceneObject);
        }
    }

    /// <summary>Links a freshly built (not yet live) subtree under a parent without lifecycle work.</summary>
    internal void AttachChildRaw(Transform parent)
    {
        Parent = parent;
        parent.ChildList.Add(this);
    }

    /// <summary>Puts a built subtree under a parent in the live scene; the caller runs the activation.</summary>
    internal void AttachBuilt(Transform parent)
    {
        Parent = parent;
        parent.ChildList.Add(this);
        Touch();
    }

    internal virtual void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    internal void DetachForDestroy()
    {
        if (Parent is null) EngineRuntime.Current.RemoveRoot(SceneObject);
        else Parent.ChildList.Remove(this);
        Parent = null;
        Touch();
    }

    /// <summary>The descendant at a relative path of names ("Panel/Button"), inactive ones included.</summary>
    public Transform? Find(string relativePath)
    {
        var t = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The path of names from the root, e.g. "/Canvas/Panel/Button".</summary>
    public string Path => Parent is null ? "/" + SceneObject.Name : Parent.Path + "/" + SceneObject.Name;
}
