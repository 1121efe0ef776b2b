using System.Runtime.CompilerServices;

// The renderer's passes are internal; their pure parts (draw order, culling) are tested without a window.
[assembly: InternalsVisibleTo("RoninCity.Desktop.Tests")]
