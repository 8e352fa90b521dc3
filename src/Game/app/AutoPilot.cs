/*
 * Update reads the top entry of the screen stack each frame and picks one action by its screen
 * type, so a covered screen is never acted on. Button presses wait on a shared timer, while Steer
 * runs every frame of a level, rating lanes with Clearance and moving the player's transform
 * directly.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Plays by itself for demos and screenshots: presses play on the home screen, slides the character
/// towards the clearest lane ahead, and presses the result screen's button. Kept across scene loads.
/// </summary>
public sealed class AutoPilot : Behaviour
{
    public float homeWait = 1.5f;
    public float resultWait = 2f;
    public float lookAhead = 14f;
    public float steerSpeed = 6f;

    private float waited;
    /// <summary>
    /// Compared by reference, so a new context restarts the wait even when it shows the same screen
    /// type.
    /// </summary>
    private object? lastTop;
    private int obstacleMask;

    protected override void Awake() => SceneObject.KeepAcrossSceneLoads = true;

    protected override void Start() => obstacleMask = LayerMask.GetMask("Obstacle", "ObstacleMove");

    protected override void Update()
    {
        var stack = Singleton<ContextManager>.Instance;
        var top = stack?.Peek();
        if (top == null) return;
        if (!ReferenceEquals(top, lastTop)) { lastTop = top; waited = 0f; }
        waited += Time.deltaTime;
        var ui = Singleton<UIManager>.Instance!;
        if (top.ViewType == UIType.HomeView && waited >= homeWait)
        {
            ui.GetSingleUI(UIType.HomeView).GetComponent<HomeView>()?.ClickToPlay();
        }
        else if (top.ViewType == UIType.GameView) Steer();
        else if (top.ViewType == UIType.WinView && waited >= resultWait)
        {
            // Adding frame times to a value this low leaves it unchanged, so the button is pressed
            // once until another context comes on top.
            waited = float.MinValue;
            ui.GetSingleUI(UIType.WinView).GetComponent<WinView>()?.TapPlayNext();
        }
        else if (top.ViewType == UIType.LoseView && waited >= resultWait)
        {
            waited = float.MinValue;
            ui.GetSingleUI(UIType.LoseView).GetComponent<LoseView>()?.TapPlayAgain();
        }
    }

    private void Steer()
    {
        var player = SceneObject.Find("Player");
        if (player == null) return;
        var pc = player.GetComponent<PlayerController>();
        if (pc == null || pc.isPlayerDead) return;
        var t = player.Transform;
        var p = t.Position;
        float best = p.X, bestScore = float.MinValue;
        for (float x = -4f; x <= 4.01f; x += 0.5f)
        {
            float clear = Clearance(new Vector3(x, 0.8f, p.Z));
            // Sideways distance costs 0.35 per unit: a lane 2 units away with 14 clear scores 13.3
            // and beats staying put with 10. Equal scores keep the lane furthest left.
            float score = clear - MathF.Abs(x - p.X) * 0.35f;
            if (score > bestScore) { bestScore = score; best = x; }
        }
        float step = steerSpeed * Time.deltaTime;
        // The clamp limits the move to one frame's step and stops on the lane without
        // overshooting.
        float nx = p.X + Math.Clamp(best - p.X, -step, step);
        t.Position = new Vector3(nx, p.Y, p.Z);
    }

    private float Clearance(Vector3 from)
    {
        float nearest = lookAhead;
        // Three parallel rays cover the width around the lane; the shortest hit counts, and no hit
        // gives the full lookAhead.
        for (float dx = -0.6f; dx <= 0.61f; dx += 0.6f)
            if (Physics.Raycast(from + new Vector3(dx, 0f, 0f), Vector3.UnitZ, out var hit, lookAhead, obstacleMask))
                nearest = MathF.Min(nearest, hit.Distance);
        return nearest;
    }
}
