namespace RoninCity.Engine;

/// <summary>
/// At most one component of this type may be in a scene (the level's manager, its screens): the game finds it by name,
/// so a second copy would be ignored or take the first one's place. A second is a content error.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class OnePerSceneAttribute : Attribute;
