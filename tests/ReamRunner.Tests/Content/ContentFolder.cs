/*
 * Gives a test its own writable copy of the shipped content, made in the constructor and removed
 * by Dispose, so that files can be broken without touching the shipped ones.
 */
using System.Text.Json.Nodes;
using ReamRunner.Content.Config;

namespace ReamRunner.Tests.Content;

/// <summary>A copy of the shipped content folder in a temporary place, for tests that break one file.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The random part keeps copies made by different tests or runs apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ream-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder()
    {
        // The copy sits one level below the root, so it keeps the expected folder name while the
        // root stays unique. This property hides the System.IO class of the same name, hence the
        // full names below.
        Directory = Path.Combine(_root, ContentLoader.FolderName);
        System.IO.Directory.CreateDirectory(Directory);
        foreach (var file in System.IO.Directory.GetFiles(ContentLoader.DefaultDirectory, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Directory, Path.GetRelativePath(ContentLoader.DefaultDirectory, file));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Directory { get; }

    public string Read(string file) => File.ReadAllText(Path.Combine(Directory, file));

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Directory, file), text);

    public void Delete(string file) => File.Delete(Path.Combine(Directory, file));

    /// <summary>Changes a file through its JSON tree.</summary>
    public void Edit(string file, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(Read(file))!.AsObject();
        edit(root);
        Write(file, root.ToJsonString());
    }

    public void Dispose()
    {
        // Removes the root, and the copy inside it goes too.
        if (System.IO.Directory.Exists(_root)) System.IO.Directory.Delete(_root, recursive: true);
    }
}
