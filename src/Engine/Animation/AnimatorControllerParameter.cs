/*
 * Pairs a parameter's fixed identity with writable starting values, of which AddBool, AddInt and
 * AddFloat each fill the one matching its type.
 */
namespace NineCalls.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, int index)
    {
        this.name = name;
        this.type = type;
        this.index = index;
    }

    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    /// <summary>
    /// Position in the controller's parameter list (the first added gets 0); transitions store it
    /// in conditionParams, so list order must not change.
    /// </summary>
    internal int index { get; }
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
