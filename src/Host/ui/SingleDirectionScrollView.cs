using System.Numerics;
using Engine.UI;

/// <summary>
/// A scroll view that locks each drag to one axis: the first axis whose movement from where the drag began
/// leads the other's by more than <see cref="EPS"/> pixels. Until then the drag scrolls freely; after that
/// the other axis stays where the drag began until the drag ends.
/// </summary>
public class SingleDirectionScrollView : ScrollView
{
    public const int DIM_NOT_INIT = -1;
    public const int DIM_X = 0;
    public const int DIM_Y = 1;
    public const float EPS = 4.0f;

    /// <summary>The locked axis of the current drag (<see cref="DIM_NOT_INIT"/> until one leads).</summary>
    public int dim { get; private set; } = DIM_NOT_INIT;

    /// <summary>Where the pointer was when the drag began.</summary>
    public Vector2 lastPos { get; private set; }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        lastPos = eventData.Position;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        var position = eventData.Position;
        if (dim == DIM_NOT_INIT)
        {
            var dx = Math.Abs(position.X - lastPos.X);
            var dy = Math.Abs(position.Y - lastPos.Y);
            if (dx - dy > EPS) dim = DIM_X;
            else if (dy - dx > EPS) dim = DIM_Y;
        }
        if (dim == DIM_X) eventData.Position = new Vector2(position.X, lastPos.Y);
        else if (dim == DIM_Y) eventData.Position = new Vector2(lastPos.X, position.Y);
        base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        dim = DIM_NOT_INIT;
        base.OnEndDrag(eventData);
    }
}
