namespace NineCalls.Engine;

/// <summary>Code attached to a controller state: told when the state is entered, on every update while it plays,
/// and when it is left. Each animator works on its own copy, made from the one attached to the state.
/// Entered: when a transition into the state begins (or on Play). Left: when the transition out of it ends
/// (or on Play of another state, which leaves first and enters second).</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A field-by-field copy for one animator; override to deep-copy mutable fields.</summary>
    protected internal virtual StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
