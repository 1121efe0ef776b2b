namespace RoninCity.Engine;

/// <summary>
/// Content may leave this reference unset, although the field is declared never null: the component finds it itself
/// when it wakes (its own Animator, the scene's GameManager) or does without. Other such fields must be set by the
/// time a scene is built.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalInContentAttribute : Attribute;
