using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// A full-screen pass that runs after the camera on the same object has drawn: the shader reads the
/// rendered colour and depth and writes the final picture. Several effects on one camera run in
/// component order. The "fog" shader has four passes (<see cref="pass"/>): 0 height and distance,
/// 1 height, 2 distance, 3 height relative to the camera and distance; it reads "_FrustumCornersWS"
/// (rows: camera-to-far-corner vectors top-left, top-right, bottom-right, bottom-left), "_CameraWS",
/// "_StartDistance" (1 / start, far-corner length − start), "_Y" (height, 1 / height scale),
/// "_GlobalDensity" and "_FogColor". With <see cref="Behaviour.Enabled"/> false the picture passes unchanged.
/// </summary>
public sealed class ImageEffect : Behaviour
{
    public string shader = "fog";
    public int pass;

    [NonSerializedField] private Material? properties;

    /// <summary>The pass's named inputs.</summary>
    public Material Properties => properties ??= new Material("fog", "ImageEffect");

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);
    public void SetColor(string name, Color value) => Properties.SetColor(name, value);
    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);
    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(name, value);
    public float GetFloat(string name) => Properties.GetFloat(name);
    public Vector4 GetVector(string name) => Properties.GetVector(name);
    public Matrix4x4 GetMatrix(string name) => Properties.GetMatrix(name);
}
