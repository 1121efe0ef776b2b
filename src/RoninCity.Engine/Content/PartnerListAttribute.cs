namespace RoninCity.Engine;

/// <summary>
/// Declares that this list (or array) field goes with another one entry for entry, e.g. waypoint wait times with
/// their waypoints. Content loading fails when this list is shorter than its partner.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PartnerListAttribute(string partner) : Attribute
{
    /// <summary>Name of the partner list field on the same type.</summary>
    public string Partner { get; } = partner;
}
