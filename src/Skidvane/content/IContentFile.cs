namespace Skidvane.Content;

/// <summary>The record of one of the game's data files, read by <see cref="ContentLoader"/>.</summary>
public interface IContentFile
{
    /// <summary>The file's name as shipped, such as "city.json"; faults in it are reported under this name.</summary>
    static abstract string FileName { get; }

    /// <summary>Checks the values that would otherwise build a broken game; fails on the first with its path in the file.</summary>
    void Validate();
}
