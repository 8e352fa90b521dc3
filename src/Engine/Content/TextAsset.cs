namespace Drenchfall.Engine;

/// <summary>A text file under content/ (level data, text tables, ...), loaded with <c>Resources.Load&lt;TextAsset&gt;</c>.</summary>
[Asset]
public sealed class TextAsset
{
    public string Name { get; }
    public string Text { get; }
    /// <summary>The resource path it was loaded from (without extension).</summary>
    public string ResourcePath { get; }

    public TextAsset(string name, string text, string resourcePath = "")
    {
        Name = name;
        Text = text;
        ResourcePath = resourcePath;
    }

    public string text => Text;

    public override string ToString() => Text;
}

/// <summary>A file handed to an asset loader registered with <see cref="Resources.RegisterAssetType{T}"/>.</summary>
public sealed class AssetFile
{
    /// <summary>The resource path without extension ("SkinMat/Octupos_1").</summary>
    public string ResourcePath { get; }
    /// <summary>The full path of the file on disk.</summary>
    public string FilePath { get; }
    /// <summary>The path under content/ with extension, for messages ("SkinMat/Octupos_1.mat").</summary>
    public string DisplayName { get; }
    public ResourceLoader Loader { get; }

    internal AssetFile(string resourcePath, string filePath, string displayName, ResourceLoader loader)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        DisplayName = displayName;
        Loader = loader;
    }

    public string Extension => Path.GetExtension(FilePath);
    public string ReadText() => File.ReadAllText(FilePath);
    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);

    /// <summary>A content error in this file at <paramref name="jsonPath"/>.</summary>
    public ContentException Error(string jsonPath, string problem, Exception? inner = null) => new(DisplayName, jsonPath, problem, inner);
}
