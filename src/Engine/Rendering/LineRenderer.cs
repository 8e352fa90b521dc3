using System.Numerics;

namespace Drenchfall.Engine;

public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// A strip through <see cref="positions"/> that always faces the camera. Its material's main
/// texture runs along the strip: with <see cref="LineTextureMode.Stretch"/> the texture coordinate
/// u goes 0..1 from the first point to the last, then u × mainTextureScale.x + mainTextureOffset.x
/// (the texture repeats, so scaling repeats it and moving the offset scrolls it); with
/// <see cref="LineTextureMode.Tile"/> u is the distance along the line divided by the width.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    public Vector3[] positions = { Vector3.Zero, new(0, 0, 1) };
    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    /// <summary>When false, positions are in the object's local space.</summary>
    public bool useWorldSpace = true;
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    public Material? sharedMaterial;
    private Material? ownMaterial;
    private int positionCount = -1;

    public int PositionCount
    {
        get => positionCount < 0 ? positions.Length : Math.Min(positionCount, positions.Length);
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have a negative number of points");
            if (value > positions.Length) Array.Resize(ref positions, value);
            positionCount = value;
        }
    }

    public int positionCountValue { get => PositionCount; set => PositionCount = value; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line on '{Name}' has {PositionCount} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line on '{Name}' has {PositionCount} points");
        return positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>This line's own copy of its material, made on first access.</summary>
    public Material material
    {
        get
        {
            if (ownMaterial == null || !ReferenceEquals(ownMaterial, sharedMaterial))
            {
                ownMaterial = sharedMaterial != null ? new Material(sharedMaterial) : new Material("unlit", "Line (Instance)");
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set { ownMaterial = value; sharedMaterial = value; }
    }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? positions[index] : Vector3.Transform(positions[index], Transform.LocalToWorld);

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * t) * widthMultiplier;

    protected internal override void OnEnable() => RenderRegistry.Add(World.GetOrAddSystem<RenderRegistry>().Lines, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(World.GetOrAddSystem<RenderRegistry>().Lines, this);
}
