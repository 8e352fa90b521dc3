using System.Globalization;
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;
using Drenchfall.Game;

namespace Drenchfall.ShopIcons;

/// <summary>
/// Renders the shop's item icons from the real content in the game's own window: every skin on the
/// preview octopus ("Shop/Preview/Octopus" painted with "SkinMat/Octupos_N") and every equipment
/// model ("Shop/EquipModels/N") on its own, each framed by its bounds, saved as
/// content/Shop/Icons/Skin_N.png and Equip_N.png (256 × 256), or into OUT-FOLDER when given (a test
/// renders them afresh there and compares them with the shipped ones). Needs a display (xvfb-run works):
///
///     dotnet run -c Release --project tools/ShopIcons [-- OUT-FOLDER [SIZE]]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int size = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 256;
        if (!DisplayCheck.Available()) { Console.Error.WriteLine("shop-icons: no display to draw on (run under xvfb-run)"); return 3; }
        string content = ContentFolder.Find();
        var world = EngineBootstrap.CreateWorld(new EngineOptions
        {
            ContentRoot = content,
            InMemoryPreferences = true,
            ScreenWidth = size,
            ScreenHeight = size,
            RethrowExceptions = true,
        });
        try
        {
            world.MakeCurrent();
            string outDir = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(content, "Shop", "Icons");
            var shots = IconShooter.Items(content, outDir);
            var rig = new SceneObject("IconRig");
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            camera.fieldOfView = 30f;
            camera.backgroundColor = IconShooter.Background;
            var light = new SceneObject("Light");
            light.Transform.EulerAngles = new Vector3(50, -30, 0);
            var l = light.AddComponent<Light>();
            l.type = LightType.Directional;
            l.intensity = 1.1f;
            var shooter = rig.AddComponent<IconShooter>();
            shooter.camera = camera;
            shooter.items = shots;
            int code = DesktopRunner.Run(world, new DesktopOptions
            {
                Width = size,
                Height = size,
                Title = "Drenchfall shop icons",
                ContentRoot = content,
                ExitAfterFrames = shots.Count * IconShooter.FramesPerItem + 4,
                TargetFps = 0,
                VSync = false,
            });
            if (code != 0) return code;
            int missing = 0;
            foreach (var s in shots) if (!File.Exists(s.File)) { Console.Error.WriteLine($"shop-icons: {s.File} was not written"); missing++; }
            Console.WriteLine($"shop-icons: {shots.Count - missing} of {shots.Count} icons written to {outDir}");
            return missing == 0 ? 0 : 1;
        }
        finally
        {
            EngineBootstrap.Shutdown(world);
        }
    }
}
