/*
 * Checks that screens described in JSON become working scene objects, with their component fields,
 * references, button calls and animation clips. The tests put JSON constants into a ContentFolder,
 * load them through its Loader as templates, instantiate these under a canvas and run world
 * frames. UiClickCounter gives the button something to call, so clicks can be counted per
 * instance. Faulty content is covered too: a ContentException has to name the file and the JSON
 * path of the bad value.
 */
using System.Numerics;
using Drenchfall.Engine.Tests.Content;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.UI;

/// <summary>A screen component for the template below: counts the clicks its button sends.</summary>
public sealed class UiClickCounter : Behaviour
{
    /// <summary>
    /// Raised by ClickToPlay, which the template names as text along with this class, so a rename
    /// has to be made in both places.
    /// </summary>
    public int plays;
    public void ClickToPlay() => plays++;
}

/// <summary>The toolkit's components as a screen template carries them: bound from JSON, copied by instantiation.</summary>
public class UiContentTests
{
    /// <summary>
    /// References are paths from the template's root: an empty one is the root itself, so the
    /// button calls the UiClickCounter there, and "Lock/Mark" is a grandchild. The fields
    /// m_FillAmount and m_IsOn are read back in the test through fillAmount and isOn.
    /// </summary>
    private const string Screen = """
    {
      "name": "Screen",
      "components": [
        { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
        { "type": "UiClickCounter" },
        { "type": "Animator", "fields": { "clips": [
            { "trigger": "OnEnter", "tracks": [
                { "property": "Alpha", "from": [0], "to": [1], "duration": 0.2, "ease": "Linear" },
                { "property": "Scale", "path": "Play", "from": [0.5], "to": [1], "duration": 0.2, "ease": "OutBack" } ] } ] } }
      ],
      "children": [
        { "name": "Play", "components": [
            { "type": "RectTransform", "fields": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0],
                                                   "anchoredPosition": [0, 100], "sizeDelta": [400, 200] } },
            { "type": "Image", "fields": { "color": "FFC83DFF", "shape": "RoundedRectangle", "cornerRadius": 24,
                                           "type": "Filled", "fillMethod": "Radial360", "fillOrigin": 2, "m_FillAmount": 0.5 } },
            { "type": "Button", "fields": { "targetGraphic": { "ref": "Play", "component": "Image" },
                                            "pressedColor": "D0D0D0FF",
                                            "onClick": { "calls": [ { "target": { "ref": "", "component": "UiClickCounter" }, "method": "ClickToPlay" } ] } } } ] },
        { "name": "Lock", "components": [
            { "type": "RectTransform" },
            { "type": "Toggle", "fields": { "m_IsOn": false, "graphic": { "ref": "Lock/Mark", "component": "Text" } } } ],
          "children": [ { "name": "Mark", "components": [ { "type": "Text", "fields": { "text": "锁定", "fontSize": 36, "alignment": "UpperLeft" } } ] } ] }
      ]
    }
    """;

    [Fact]
    public void A_screen_template_binds_and_each_instance_gets_its_own_wired_copy()
    {
        using var c = new ContentFolder(("View/TestScreen.json", Screen));
        var template = c.Loader.Load<SceneObject>("View/TestScreen")!;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var a = SceneObject.Instantiate(template, canvas.Transform);
        var b = SceneObject.Instantiate(template, canvas.Transform);

        var playA = a.Transform.Find("Play")!.SceneObject;
        var image = playA.GetComponent<Image>()!;
        Assert.Equal(0.5f, image.fillAmount);
        Assert.Equal(FillMethod.Radial360, image.fillMethod);
        Assert.False(a.Transform.Find("Lock")!.SceneObject.GetComponent<Toggle>()!.isOn);

        // bottom-centre button: 200 × 100 px, its bottom edge 50 px above the window's bottom
        Assert.Equal(new Rect(170, 50, 200, 100), playA.GetComponent<RectTransform>()!.GetScreenRect());

        a.GetComponent<Animator>()!.SetTrigger("OnEnter");
        // Both instances lie on the same spot. With b switched off the click below can only land
        // on a's button, and a count on b would mean the call was wired to the wrong instance.
        b.SetActive(false);
        // 15 frames are 0.25 s, past the 0.2 s of both tracks.
        for (int i = 0; i < 15; i++) c.World.Frame(1f / 60f);
        // The template lists no CanvasGroup, so playing the Alpha track has to bring one, or this
        // lookup gives null.
        Assert.Equal(1f, a.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(Vector3.One, playA.Transform.LocalScale);

        // The point is the middle of the button's rectangle, in pixels from the bottom-left. Press
        // and release get a frame each, so the button sees the one before the other.
        c.World.Input.SetPointer(true, new Vector2(270, 100));
        c.World.Frame(1f / 60f);
        c.World.Input.SetPointer(false, new Vector2(270, 100));
        c.World.Frame(1f / 60f);
        Assert.Equal(1, a.GetComponent<UiClickCounter>()!.plays);   // the call went to this instance's screen
        Assert.Equal(0, b.GetComponent<UiClickCounter>()!.plays);
        Assert.Equal(0, template.GetComponent<UiClickCounter>()!.plays);
        Assert.Same(image, playA.GetComponent<Button>()!.targetGraphic);
    }

    /// <summary>
    /// A clip file holds tracks only; the trigger stands in the Animator entry that refers to it.
    /// The path "Panel" is looked up below the object that plays the clip.
    /// </summary>
    private const string FadeIn = """
    { "tracks": [ { "property": "Alpha", "from": [0], "to": [1], "duration": 0.2, "ease": "Linear" },
                  { "property": "AnchoredPosition", "path": "Panel", "from": [0, -100], "to": [0, 0], "duration": 0.2 } ] }
    """;

    private const string Popup = """
    { "name": "Popup",
      "components": [ { "type": "RectTransform" },
                      { "type": "Animator", "fields": { "clips": [ { "trigger": "OnEnter", "clip": { "asset": "Anim/FadeIn" } } ] } } ],
      "children": [ { "name": "Panel", "components": [ { "type": "RectTransform" } ] } ] }
    """;

    [Fact]
    public void A_shared_clip_file_plays_like_inline_tracks_and_a_broken_one_names_file_and_path()
    {
        // The first track of the broken clip is valid, so the reported path has to point at index
        // 1 and not just at the list.
        using var c = new ContentFolder(("Anim/FadeIn.anim", FadeIn), ("View/Popup.json", Popup),
            ("Anim/Broken.anim", """{ "tracks": [ { "property": "Alpha", "to": [1] }, { "property": "Spin", "to": [1] } ] }"""));
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var popup = SceneObject.Instantiate(c.Loader.Load<SceneObject>("View/Popup")!, canvas.Transform);
        popup.GetComponent<Animator>()!.SetTrigger("OnEnter");
        var panel = popup.Transform.Find("Panel")!.SceneObject.GetComponent<RectTransform>()!;
        // No frame has run yet: setting the trigger puts the start values in place at once, so the
        // panel does not first show at its end position.
        Assert.Equal(new Vector2(0, -100), panel.anchoredPosition);
        // 13 frames are about 0.217 s, just past the 0.2 s of the tracks.
        for (int i = 0; i < 13; i++) c.World.Frame(1f / 60f);
        Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);

        // a clip file is a shared asset: every instance refers to the one loaded clip
        var second = SceneObject.Instantiate(c.Loader.Load<SceneObject>("View/Popup")!, canvas.Transform);
        var shared = c.Loader.Load<AnimationClip>("Anim/FadeIn")!;
        // The name is the content path without the extension.
        Assert.Equal("Anim/FadeIn", shared.Name);
        Assert.Equal(2, shared.Tracks.Count);
        Assert.Same(shared, popup.GetComponent<Animator>()!.clips[0].clip);
        Assert.Same(shared, second.GetComponent<Animator>()!.clips[0].clip);

        // An unknown ease fails while the template loads, before an instance is made. For inline
        // tracks the JSON path runs from the template's root, through component and clip.
        c.Write("View/BadEase.json", """
            { "name": "Bad", "components": [ { "type": "Animator", "fields": { "clips": [
                { "trigger": "OnEnter", "tracks": [ { "property": "Alpha", "to": [1], "ease": "OutWobble" } ] } ] } } ] }
            """);
        var bad = Assert.Throws<ContentException>(() => c.Loader.Load<SceneObject>("View/BadEase"));
        Assert.Contains("BadEase.json", bad.Message);
        Assert.Equal("$.components[0].fields.clips[0].tracks[0].ease", bad.JsonPath);

        var e = Assert.Throws<ContentException>(() => c.Loader.Load<AnimationClip>("Anim/Broken"));
        Assert.Equal("$.tracks[1].property", e.JsonPath);
        Assert.Contains("Broken.anim", e.Message);
    }
}
