using Engine.Animation;

/// <summary>
/// An animation-state behaviour: when its state is entered, the animator's scene object is destroyed after
/// the state's length, so the object goes once the state has played, even if the state is left earlier.
/// </summary>
public sealed class DestroyOnExit : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        Engine.EngineObject.Destroy(animator.SceneObject, state.Length);
}
