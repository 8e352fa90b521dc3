namespace Drenchfall.Game;

/// <summary>One kind of screen: the resource path of its template and its name (the path's last part).</summary>
public sealed class UIType
{
    public string Path { get; }
    public string Name { get; }

    public UIType(string path)
    {
        Path = path;
        int slash = path.LastIndexOf('/');
        Name = slash < 0 ? path : path[(slash + 1)..];
    }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "path : {0} name : {1}", Path, Name);

    // Sample menus of the screen framework, not shown by the game.
    public static readonly UIType OptionMenu = new("View/OptionMenuView");
    public static readonly UIType NextMenu = new("View/NextMenuView");
    public static readonly UIType MainMenu = new("View/MainMenuView");
    public static readonly UIType HomeView = new("View/HomeView");
    public static readonly UIType GameView = new("View/GameView");
    public static readonly UIType WinView = new("View/WinView");
    public static readonly UIType LoseView = new("View/LoseView");
    public static readonly UIType SettingsView = new("View/SettingsView");
    public static readonly UIType TestLevelView = new("View/TestLevelView");
    public static readonly UIType WaitView = new("View/WaitView");
    public static readonly UIType GiftWheelView = new("View/GiftWheelView");
    public static readonly UIType CheckInView = new("View/CheckInView");
    public static readonly UIType ShopView2 = new("View/ShopView2");
}
