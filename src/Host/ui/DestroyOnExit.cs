using Engine.Animation;

/// <summary>
/// An animation-state behaviour: when its state is entered, the animator's scene object is destroyed once
/// the state has played through (its length at the state's and the animator's speed), even if the state is
/// left earlier.
/// </summary>
public sealed class DestroyOnExit : StateBehaviour
{
    public override void OnStateEntered(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        Engine.EngineObject.Destroy(animator.SceneObject, PlayTime(state.Length, state.Speed * animator.Speed));

    /// <summary>Seconds a state of <paramref name="length"/> takes at <paramref name="speed"/>; a stopped state counts at its length.</summary>
    internal static float PlayTime(float length, float speed)
    {
        var rate = MathF.Abs(speed);
        return rate > 0 ? length / rate : length;
    }
}
