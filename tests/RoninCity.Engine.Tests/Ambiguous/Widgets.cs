/*
 * Two components share the simple name Widget across two namespaces.
 */
namespace RoninCity.Engine.Tests.AmbiguityA
{
    public sealed class Widget : RoninCity.Engine.Component;
}

namespace RoninCity.Engine.Tests.AmbiguityB
{
    public sealed class Widget : RoninCity.Engine.Component;
}
