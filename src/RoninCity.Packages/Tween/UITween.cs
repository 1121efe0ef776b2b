using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Tween;

/// <summary>
/// Opens and closes a UI object with an animation of its own settings. <see cref="Toggle"/> opens a closed object
/// (switches it on, then plays the opening) and closes an open one (plays the closing, then switches it off);
/// an object that is switched off counts as closed. Duration and time mode are read when a toggle starts, so
/// changing them affects the next toggle, not one already playing. While closing, the subtree takes no clicks.
/// </summary>
public sealed class UITween : Behaviour
{
    public TweenKind kind = TweenKind.Scale;
    /// <summary>For <see cref="TweenKind.Slide"/>: the canvas edge the object comes in from.</summary>
    public SlideEdge edge = SlideEdge.Bottom;
    public Easing easing = Easing.CubicOut;
    /// <summary>Seconds one full opening or closing takes.</summary>
    public float duration = 0.35f;
    /// <summary>True: animate in real time, so it plays while game time is stopped.</summary>
    public bool realTime;
    /// <summary>For <see cref="TweenKind.Scale"/>: the scale factor of the closed look.</summary>
    public float closedScale;
    /// <summary>Also fade while scaling or sliding.</summary>
    public bool fadeAlong;

    private bool _animating, _closing, _runRealTime;
    private float _linear = 1f, _target = 1f, _runDuration;
    private Vector3 _baseScale = Vector3.One;
    private Vector2 _baseAnchored, _slideOffset;
    private float _baseAlpha = 1f;
    private bool _baseInteractable = true, _baseBlocks = true;
    private CanvasGroup? _group;
    private RectTransform? _rect;

    /// <summary>Switched on and not closing: the next <see cref="Toggle"/> closes it.</summary>
    public bool IsOpen => SceneObject.ActiveSelf && !_closing;

    /// <summary>True while an opening or closing plays.</summary>
    public bool IsAnimating => _animating;

    /// <summary>How far open the object looks, 0..1 of the time line (before easing).</summary>
    public float Progress => _linear;

    /// <summary>Opens the object when closed, closes it when open; a toggle during a playing animation reverses it.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        Capture();
        bool wasOff = !SceneObject.ActiveSelf;
        if (wasOff) _linear = 0f;
        if (_closing) RestoreGroupFlags();
        _closing = false;
        Apply();
        if (wasOff) SceneObject.SetActive(true);
        Begin(1f);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Capture();
        _closing = true;
        _group!.interactable = false;
        _group.blocksRaycasts = false;
        Begin(0f);
    }

    private void Begin(float target)
    {
        _target = target;
        _runDuration = duration;
        _runRealTime = realTime;
        // Nothing can play it (no duration, or it cannot get frames): land on the end state now.
        if (_runDuration <= 0f || !IsActiveAndEnabled)
        {
            _linear = target;
            Finish();
            return;
        }
        _animating = true;
    }

    private void Update()
    {
        if (!_animating) return;
        // Presses that land while a screen opens or closes are kept for when it has settled.
        UISystem.Of(Runtime).NoteAnimating();
        float dt = _runRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float step = dt / _runDuration;
        _linear = _target > _linear ? MathF.Min(_target, _linear + step) : MathF.Max(_target, _linear - step);
        Apply();
        if (_linear == _target) Finish();
    }

    private void Finish()
    {
        _animating = false;
        if (!_closing)
        {
            Apply();
            return;
        }
        _closing = false;
        RestoreGroupFlags();
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
        // Leave the open look behind, so an object switched on directly shows fully.
        _linear = 1f;
        Apply();
    }

    private void OnDisable()
    {
        // Switched off from outside mid-animation: settle on the end it was heading for.
        if (!_animating) return;
        _linear = _target;
        Finish();
    }

    private void RestoreGroupFlags()
    {
        if (_group == null) return;
        _group.interactable = _baseInteractable;
        _group.blocksRaycasts = _baseBlocks;
    }

    // Reads the designed look while nothing plays, so changes made by others in between are kept.
    private void Capture()
    {
        _group ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _rect ??= SceneObject.GetComponent<RectTransform>();
        if (_animating) return;
        _baseScale = Transform.LocalScale;
        _baseAlpha = _group.alpha;
        _baseInteractable = _group.interactable;
        _baseBlocks = _group.blocksRaycasts;
        if (_rect != null)
        {
            _baseAnchored = _rect.anchoredPosition;
            if (kind == TweenKind.Slide) _slideOffset = SlideOffset(_rect);
        }
    }

    private void Apply()
    {
        float p = EasingCurves.Evaluate(easing, _linear);
        switch (kind)
        {
            case TweenKind.Scale:
                float s = closedScale + (1f - closedScale) * p;
                Transform.LocalScale = _baseScale * s;
                break;
            case TweenKind.Slide:
                if (_rect != null) _rect.anchoredPosition = _baseAnchored + _slideOffset * (1f - p);
                break;
        }
        if (_group != null && (kind == TweenKind.Fade || fadeAlong))
            _group.alpha = _baseAlpha * Math.Clamp(p, 0f, 1f);
    }

    // How far to move, in the parent's units, to put the rectangle just beyond the chosen canvas edge.
    private Vector2 SlideOffset(RectTransform rect)
    {
        const float margin = 8f;
        var r = rect.WorldRect;
        var canvasSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas != null) canvasSize = canvas.referenceSize;
        var parentRect = Transform.Parent?.SceneObject.GetComponentInParent<RectTransform>();
        var parentScale = parentRect?.LossyScale ?? Vector2.One;
        var d = edge switch
        {
            SlideEdge.Left => new Vector2(-(r.X + r.Width) - margin, 0f),
            SlideEdge.Right => new Vector2(canvasSize.X - r.X + margin, 0f),
            SlideEdge.Top => new Vector2(0f, -(r.Y + r.Height) - margin),
            _ => new Vector2(0f, canvasSize.Y - r.Y + margin),
        };
        return new Vector2(parentScale.X != 0f ? d.X / parentScale.X : d.X, parentScale.Y != 0f ? d.Y / parentScale.Y : d.Y);
    }
}
