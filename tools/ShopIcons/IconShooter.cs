/*
 * Turns catalogue files into a timed series of pictures, one model in the scene at a time. Items
 * lists the shots by probing the content folder, and the caller hands that list and a camera to
 * the component before the first Update. Update then derives the current shot and its step from a
 * single frame counter, so nothing else tracks progress. Build loads, paints and turns the model,
 * and ends in FrameIt, which moves the camera to suit it.
 */
using System.Globalization;
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;
using Drenchfall.Game;

namespace Drenchfall.ShopIcons;

/// <summary>One icon: what to build and where its picture goes.</summary>
public sealed record IconShot(string File, string Template, string? Skin, float Turn);

/// <summary>Builds each item in turn, frames it by its bounds, asks the window for a picture of it and clears it.</summary>
public sealed class IconShooter : Behaviour
{
    public const int FramesPerItem = 5;
    public static readonly Color Background = new(0.93f, 0.96f, 1f, 1f);

    public Camera? camera;
    public List<IconShot> items = new();

    private int frame;
    private SceneObject? current;
    /// <summary>
    /// Scratch list, filled anew for each model and passed to both PaintModel and
    /// GetComponentsInChildren.
    /// </summary>
    private readonly List<MeshRenderer> renderers = new();

    /// <summary>The icons of the default catalogues: every skin, then every equipment item, by number.</summary>
    public static List<IconShot> Items(string content, string dir)
    {
        var list = new List<IconShot>();
        Directory.CreateDirectory(dir);
        // Counting stops at the first missing number, so with files 1, 2 and 4 only 1 and 2 get
        // icons.
        for (int n = 1; File.Exists(Path.Combine(content, "SkinMat", $"Octupos_{n}.mat")); n++)
            list.Add(new IconShot(Path.Combine(dir, $"Skin_{n}.png"), "Shop/Preview/Octopus", "SkinMat/Octupos_" + n.ToString(CultureInfo.InvariantCulture), 20f));
        for (int n = 1; File.Exists(Path.Combine(content, "Shop", "EquipModels", $"{n}.json")); n++)
            list.Add(new IconShot(Path.Combine(dir, $"Equip_{n}.png"), "Shop/EquipModels/" + n.ToString(CultureInfo.InvariantCulture), null, n >= 10 ? 215f : 160f));
        return list;
    }

    protected override void Update()
    {
        // Frame 12 gives item 2, step 2: the third shot's picture is requested. Steps 1 and 3 do
        // nothing, leaving a frame on either side of the request.
        int item = frame / FramesPerItem, step = frame % FramesPerItem;
        frame++;
        if (item >= items.Count) return;
        var shot = items[item];
        switch (step)
        {
            case 0: Build(shot); break;
            case 2: DesktopRunner.RequestScreenshot(shot.File); break;
            case 4: if (current != null) Destroy(current); current = null; break;
        }
    }

    private void Build(IconShot shot)
    {
        var template = Resources.Load<SceneObject>(shot.Template) ?? throw new ContentException(shot.Template, "$", "no such template");
        current = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // A vehicle's beam and touch scripts stay idle: nothing touches this window.
        if (shot.Skin != null)
        {
            var skin = Resources.Load<Material>(shot.Skin) ?? throw new ContentException(shot.Skin, "$", "no such material");
            ShopView2.PaintModel(current.Transform, skin, renderers);
        }
        // The turn must come before FrameIt, which measures world bounds of the model as turned.
        current.Transform.LocalEulerAngles += new Vector3(0, shot.Turn, 0);
        FrameIt();
    }

    /// <summary>Points the camera at the model's bounds from slightly above so it fills most of the picture.</summary>
    private void FrameIt()
    {
        if (camera == null || current == null) return;
        current.GetComponentsInChildren(renderers, includeInactive: false);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var r in renderers)
        {
            var mesh = r.ResolvedMesh;
            if (mesh == null) continue;
            var (bmin, bmax) = mesh.Bounds();
            var m = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                // Each bit of i picks min or max on one axis: i = 5 takes max X, min Y, max Z.
                var c = new Vector3((i & 1) == 0 ? bmin.X : bmax.X, (i & 2) == 0 ? bmin.Y : bmax.Y, (i & 4) == 0 ? bmin.Z : bmax.Z);
                var w = Vector3.Transform(c, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        renderers.Clear();
        // With no mesh found, min still exceeds max, and the camera stays where it was.
        if (min.X > max.X) return;
        var centre = (min + max) * 0.5f;
        float radius = MathF.Max(0.05f, (max - min).Length() * 0.5f);
        // At radius 1 and a 30 degree field of view this is 1 / 0.268 * 0.86, about 3.2; the
        // factor below 1 moves the camera closer, enlarging the model.
        float distance = radius / MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad * 0.5f) * 0.86f;
        var dir = Vector3.Normalize(new Vector3(0f, 0.35f, -1f));
        camera.Transform.Position = centre + dir * distance;
        camera.Transform.LookAt(centre);
        camera.farClipPlane = distance + radius * 4f;
    }
}
