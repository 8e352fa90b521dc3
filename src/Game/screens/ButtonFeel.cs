using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// How a chunky button feels under the finger: while it is held its face and caption sink onto the
/// darker base under them, and a button that calls for the next step (play, next, collect) breathes
/// gently while it can be pressed. Works on the button's parts, never on the button's own transform,
/// so screen animations that move or scale the button keep working.
/// </summary>
public sealed class ButtonFeel : Behaviour
{
    public Transform? face;
    public Transform? caption;
    public Transform? baseShape;
    /// <summary>How far face and caption sink while held, in reference units.</summary>
    public float pressDepth = 12f;
    public bool pulse;
    /// <summary>How much larger the button grows at the top of a breath.</summary>
    public float pulseScale = 0.045f;
    public float pulsePeriod = 1.3f;

    private Selectable? button;
    private RectTransform? faceRect, captionRect;
    private Vector2 faceRest, captionRest;
    private float phase;

    protected override void Awake()
    {
        button = GetComponent<Selectable>();
        faceRect = face?.SceneObject.GetComponent<RectTransform>();
        captionRect = caption?.SceneObject.GetComponent<RectTransform>();
        if (faceRect != null) faceRest = faceRect.anchoredPosition;
        if (captionRect != null) captionRest = captionRect.anchoredPosition;
    }

    protected override void LateUpdate()
    {
        bool held = button != null && button.IsPressed && button.IsInteractable();
        var sink = new Vector2(0f, held ? -pressDepth : 0f);
        if (faceRect != null && faceRect.anchoredPosition != faceRest + sink) faceRect.anchoredPosition = faceRest + sink;
        if (captionRect != null && captionRect.anchoredPosition != captionRest + sink) captionRect.anchoredPosition = captionRest + sink;

        float s = 1f;
        if (pulse && button != null && button.IsInteractable() && !held)
        {
            phase += Time.unscaledDeltaTime / MathF.Max(0.1f, pulsePeriod);
            if (phase >= 1f) phase -= MathF.Floor(phase);
            s = 1f + pulseScale * 0.5f * (1f - MathF.Cos(phase * MathF.Tau));
        }
        else phase = 0f;
        var scale = new Vector3(s, s, 1f);
        if (face != null) face.LocalScale = scale;
        if (caption != null) caption.LocalScale = scale;
        if (baseShape != null) baseShape.LocalScale = scale;
    }
}
