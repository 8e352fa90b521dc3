using System.Globalization;
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Builds the level when the game scene starts: picks a colour theme, instantiates the level
/// template of the stored level under the container, paints the scene and writes the level label.
/// </summary>
public sealed class MainGenerator : Behaviour
{
    public const string ThemeResource = "level_data_json_0";
    public const int DebugThemeCycle = 12;

    public Transform? seaPlaneTrans;
    public Material? boardMat;
    public Material? borderMat;
    public Material? redMat;
    public Camera? mainCamera;
    [NonSerializedField] public LevelColorJSON? levelColorJSON;
    [NonSerializedField] public LevelColorJSON[] lcj_arr = Array.Empty<LevelColorJSON>();
    public int lcj_index;
    public Transform? endLineTrans;
    public Transform? endHouse;
    public Transform? endFx;
    public TextMesh? level3DText;

    /// <summary>The level instance built at start, or null when the template is missing.</summary>
    [NonSerializedField] public SceneObject? levelInstance;

    protected override void Start()
    {
        mainCamera = Camera.main ?? mainCamera;
        InitLevelDataJSON();
        GeneratorLevel();
        InitLevelColor();
        if (levelInstance != null)
        {
            // What can end the run is made ready to flash, and the crash view has room for its corners.
            int meshes = HitFlash.PreparePieces(levelInstance);
            mainCamera?.GetComponent<CameraMove>()?.ReserveCrash(meshes);
        }
        int level = Constants.GetGameLevel();
        if (level == 1)
        {
            MoveToZ(endLineTrans, 80f);
            MoveToZ(endFx, 80f);
            MoveToZ(endHouse, 90f);
        }
        if (level3DText != null) level3DText.text = string.Format(CultureInfo.InvariantCulture, TextIds.Get(TextIds.LevelLabel), level);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.N) || lcj_arr.Length == 0) return;
        lcj_index = (lcj_index + 1) % DebugThemeCycle;
        if (lcj_index >= lcj_arr.Length) lcj_index = 0;
        levelColorJSON = lcj_arr[lcj_index];
        InitLevelColor();
    }

    public void InitLevelDataJSON()
    {
        var asset = Resources.Load<TextAsset>(ThemeResource)
            ?? throw new ContentException(ThemeResource + ".json", "$", "the colour theme file is missing");
        var parsed = LevelDataJSON.Parse(asset.Text, ThemeResource + ".json");
        lcj_arr = new LevelColorJSON[parsed.data.Length];
        Array.Copy(parsed.data, lcj_arr, lcj_arr.Length);
        lcj_index = Constants.GetGameLevel() == 1 ? 0 : Rand.Range(0, lcj_arr.Length);
        Log.Debug("lcj_index " + lcj_index.ToString(CultureInfo.InvariantCulture));
        levelColorJSON = lcj_arr[lcj_index];
    }

    /// <summary>The template number of a stored level: itself up to 100, a fresh draw from 1..99 above.</summary>
    public static int TemplateNumber(int level) => level > 100 ? Rand.Range(1, 100) : level;

    public void GeneratorLevel()
    {
        int n = TemplateNumber(Constants.GetGameLevel());
        string name = "Level_" + n.ToString(CultureInfo.InvariantCulture);
        var template = Resources.Load<SceneObject>("Level/" + name);
        if (template == null)
        {
            // the level is played empty, as before, but a broken install is seen in the log
            Log.Warning($"Level template 'Level/{name}' was not found in content; level {Constants.GetGameLevel().ToString(CultureInfo.InvariantCulture)} is played on an empty track");
            return;
        }
        levelInstance = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, Transform);
        levelInstance.Name = name;
        KnockFeedback.PrepareBodies(levelInstance);
        Log.Debug(name);
    }

    public void InitLevelColor()
    {
        if (levelColorJSON == null) return;
        var c1 = ColorTools.HexToColor(levelColorJSON.color1);
        var c2 = ColorTools.HexToColor(levelColorJSON.color2);
        var c3 = ColorTools.HexToColor(levelColorJSON.color3);
        if (mainCamera != null) mainCamera.backgroundColor = c1;
        var sea = seaPlaneTrans?.SceneObject.GetComponent<MeshRenderer>();
        if (sea != null)
        {
            var m = sea.material;
            m.color = c1;
            m.SetColor("_FresColor", c1);
        }
        if (redMat != null)
        {
            redMat.SetColor("_Color", c3);
            redMat.SetColor("_ReflectColor", ReflectColour(c3));
        }
        if (boardMat != null) boardMat.color = c2;
        // The level label lies on the board: a deep shade of the board's own colour reads on every theme.
        if (level3DText != null) level3DText.color = ColorTools.Readable(c2);
        if (borderMat != null) borderMat.color = BorderColour(c2);
    }

    /// <summary>The red colour blended 25 % towards opaque black.</summary>
    public static Color ReflectColour(Color c3) => new(c3.r * 0.75f, c3.g * 0.75f, c3.b * 0.75f, 1f);

    /// <summary>White blended 75 % towards the board colour.</summary>
    public static Color BorderColour(Color c2) => new(1f + (c2.r - 1f) * 0.75f, 1f + (c2.g - 1f) * 0.75f, 1f + (c2.b - 1f) * 0.75f, 1f);

    private static void MoveToZ(Transform? t, float z)
    {
        if (t == null) return;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, z);
    }
}
