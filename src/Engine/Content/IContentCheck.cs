namespace Drenchfall.Engine;

/// <summary>
/// A component that can tell, once the whole tree of its content file is built, whether the file set
/// it up in a way it cannot run (say, more children than it has use for). The loader reports a problem
/// as a content error naming the file and the object.
/// </summary>
public interface IContentCheck
{
    /// <summary>What is wrong, in a sentence, or null when the component can run as built.</summary>
    string? ContentProblem();
}
