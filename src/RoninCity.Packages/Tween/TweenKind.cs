namespace RoninCity.Packages.Tween;

/// <summary>How a tweened UI object opens and closes.</summary>
public enum TweenKind
{
    /// <summary>Grows from <see cref="UITween.closedScale"/> to its own scale about its pivot.</summary>
    Scale,
    /// <summary>Fades its whole subtree in from transparent.</summary>
    Fade,
    /// <summary>Slides in from beyond one edge of the canvas (<see cref="UITween.edge"/>).</summary>
    Slide,
}

/// <summary>The canvas edge a sliding panel comes in from and leaves by.</summary>
public enum SlideEdge { Left, Right, Top, Bottom }
