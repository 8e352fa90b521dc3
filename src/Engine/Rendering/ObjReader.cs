/*
 * Turns OBJ text into one indexed Mesh in a single pass over its lines. Read gathers positions,
 * texture coordinates and normals in file order and emits triangles as soon as it meets an f line,
 * so a face can refer only to data defined above it. F parses the numbers and Index turns the
 * file's references into list positions. Both throw a ContentException naming the file and line,
 * so a malformed value stops the load instead of giving a partial mesh.
 */
using System.Globalization;
using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// Reads Wavefront OBJ models (v, vt, vn, f; polygons are fanned into triangles). OBJ files are
/// right-handed, so x is mirrored into the engine's left-handed frame, which also turns their
/// counter-clockwise faces into the engine's clockwise front faces. Faces without normals get flat ones.
/// </summary>
public static class ObjReader
{
    public static Mesh Read(string text, string file)
    {
        var pos = new List<Vector3>();
        var tex = new List<Vector2>();
        var nor = new List<Vector3>();
        // Parallel lists: entry k of outV, outN and outT together make vertex k, and outI holds
        // such k, three per triangle.
        var outV = new List<Vector3>();
        var outN = new List<Vector3>();
        var outT = new List<Vector2>();
        var outI = new List<int>();
        var map = new Dictionary<(int, int, int), int>();
        var face = new List<(int V, int T, int N)>();
        bool anyMissingNormal = false;
        int lineNo = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            // Trimming also drops the '\r' that Windows line endings leave after the split on
            // '\n'.
            var line = rawLine.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"line {lineNo}";
            // There is no default case, so keywords other than these four are skipped without an
            // error.
            switch (parts[0])
            {
                case "v": pos.Add(new Vector3(-F(parts, 1, file, where), F(parts, 2, file, where), F(parts, 3, file, where))); break;
                case "vt": tex.Add(new Vector2(F(parts, 1, file, where), parts.Length > 2 ? F(parts, 2, file, where) : 0f)); break;
                case "vn": nor.Add(Vector3.Normalize(new Vector3(-F(parts, 1, file, where), F(parts, 2, file, where), F(parts, 3, file, where)))); break;
                case "f":
                    face.Clear();
                    for (int i = 1; i < parts.Length; i++)
                    {
                        var ix = parts[i].Split('/');
                        int v = Index(ix[0], pos.Count, file, where);
                        // An empty or absent slot becomes -1: "3//7" gives a position and a normal
                        // but no texture coordinate.
                        int t = ix.Length > 1 && ix[1].Length > 0 ? Index(ix[1], tex.Count, file, where) : -1;
                        int n = ix.Length > 2 && ix[2].Length > 0 ? Index(ix[2], nor.Count, file, where) : -1;
                        face.Add((v, t, n));
                    }
                    if (face.Count < 3) throw new ContentException(file, where, "a face needs at least 3 corners");
                    // The first three corners set the flat normal for the whole polygon; if they
                    // are collinear it stays zero.
                    Vector3 flat = Vector3.Zero;
                    var a0 = pos[face[0].V]; var a1 = pos[face[1].V]; var a2 = pos[face[2].V];
                    var cr = Vector3.Cross(a1 - a0, a2 - a0);
                    // Mirrored: front faces now wind clockwise, so the outward normal is −cross.
                    if (cr.LengthSquared() > 1e-20f) flat = -Vector3.Normalize(cr);
                    // Corners 0 1 2 3 become triangles (0, 1, 2) and (0, 2, 3).
                    for (int i = 1; i + 1 < face.Count; i++)
                    {
                        foreach (var c in new[] { face[0], face[i], face[i + 1] })
                        {
                            int key;
                            if (c.N < 0)
                            {
                                // Corners without a normal bypass the map, since a vertex shared
                                // with a neighbouring face would carry that face's flat normal. A
                                // quad thus yields 6 vertices here, but 4 when its corners are
                                // distinct and have normals.
                                anyMissingNormal = true;
                                key = outV.Count;
                                outV.Add(pos[c.V]); outN.Add(flat); outT.Add(c.T >= 0 ? tex[c.T] : Vector2.Zero);
                            }
                            else if (!map.TryGetValue(c, out key))
                            {
                                key = outV.Count;
                                map[c] = key;
                                outV.Add(pos[c.V]); outN.Add(nor[c.N]); outT.Add(c.T >= 0 ? tex[c.T] : Vector2.Zero);
                            }
                            outI.Add(key);
                        }
                    }
                    break;
            }
        }
        if (outI.Count == 0) throw new ContentException(file, "$", "the model has no faces");
        var mesh = new Mesh(Path.GetFileNameWithoutExtension(file), outV.ToArray(), outN.ToArray(), outT.ToArray(), outI.ToArray());
        // One corner without a normal anywhere in the file skips this step for the entire mesh.
        if (!anyMissingNormal) mesh.FixWinding();
        return mesh;
    }

    private static float F(string[] parts, int i, string file, string where)
    {
        if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw new ContentException(file, where, $"expected a number in '{string.Join(' ', parts)}'");
        return v;
    }

    private static int Index(string s, int count, string file, string where)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw new ContentException(file, where, $"bad index '{s}'");
        // OBJ counts from 1, and negative values count back from the latest entry: with 8 defined,
        // 1 gives 0 and -1 gives 7.
        int idx = i > 0 ? i - 1 : count + i;
        // The unsigned cast makes a negative idx huge, so one comparison rejects both ends: with 8
        // defined, 9 and -9 both fail.
        if ((uint)idx >= (uint)count) throw new ContentException(file, where, $"index {i} is out of range ({count} defined)");
        return idx;
    }
}
