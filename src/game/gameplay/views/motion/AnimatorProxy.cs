/*
 * Forwards each call to the animator given at construction, under the parameter name that
 * Initialize stored last, so Initialize must come before the other methods and may be called again
 * to switch parameters.
 */
namespace Kelbrine.Gameplay;

/// <summary>Lets a clip set one parameter of another animator.</summary>
public sealed class AnimatorProxy(Animator animator) : Component
{
    private string _parameter = "";

    public void Initialize(string parameter) => _parameter = parameter;

    public void SetAnimationInt(int value) => animator.SetInt(_parameter, value);

    public void SetAnimationBool(bool value) => animator.SetBool(_parameter, value);

    public void SetAnimationTrigger() => animator.SetTrigger(_parameter);

    public void ResetAnimationTrigger() => animator.ResetTrigger(_parameter);
}
