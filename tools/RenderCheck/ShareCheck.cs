using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;

namespace Drenchfall.RenderCheck;

/// <summary>
/// "share DATA-DIR": draws the test scene, asks the window for a picture of a frame into the share
/// sheet's folder, and once the picture is written shares it with a text, as the game's share button
/// does; prints what the clipboard and the file browser were handed. The file browser is a stand-in
/// that only records, so no program opens.
/// </summary>
internal static class ShareCheck
{
    private sealed class RecordingBrowser : IFileBrowser
    {
        public readonly List<string> Shown = new();
        public bool ShowFolder(string folder) { Shown.Add(folder); return true; }
    }

    private sealed class Sharer : Behaviour
    {
        public FolderShareSheet Sheet = null!;
        private int frame;
        private string? picture;
        public bool Shared;

        protected override void Update()
        {
            frame++;
            if (frame == 5)
            {
                picture = Path.Combine(Sheet.Folder, "screenshot.png");
                Directory.CreateDirectory(Sheet.Folder);
                World.RequireService<IScreenCapture>().CaptureNextFrame(picture);
            }
            if (picture != null && !Shared && File.Exists(picture))
            {
                Sheet.Share(new ShareRequest("Have fun with this game!", picture, "", "", "image/png", true, ""));
                Shared = true;
            }
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: RenderCheck share DATA-DIR"); return 2; }
        using var world = new GameWorld(1);
        TestScene.Build(world, true);
        var browser = new RecordingBrowser();
        world.SetService<IFileBrowser>(browser);
        var sheet = new FolderShareSheet(args[1]);
        world.SetService<IShareSheet>(sheet);
        var sharer = new SceneObject("Sharer").AddComponent<Sharer>();
        sharer.Sheet = sheet;
        int code = DesktopRunner.Run(world, new DesktopOptions { ExitAfterFrames = 20 });
        Console.WriteLine("shared: " + sharer.Shared);
        foreach (var f in sheet.Written) Console.WriteLine("written: " + f);
        foreach (var f in browser.Shown) Console.WriteLine("shown: " + f);
        return code;
    }
}
