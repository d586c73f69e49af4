namespace OrbitSiege.Game.Tests.Cli;

/// <summary>A temporary folder holding one of each thing an output path may run into: a folder, a regular file, links.</summary>
public sealed class CliFolder : IDisposable
{
    public const string FileText = "keep me";

    public CliFolder()
    {
        Root = Directory.CreateTempSubdirectory("orbit-cli-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "folder"));
        File.WriteAllText(Path.Combine(Root, "file"), FileText);
        File.CreateSymbolicLink(Path.Combine(Root, "link"), Path.Combine(Root, "file"));
        File.CreateSymbolicLink(Path.Combine(Root, "dangling"), Path.Combine(Root, "nothing-here"));
        Before = Listing();
    }

    public string Root { get; }
    /// <summary>What the folder held before the command ran.</summary>
    public string Before { get; }

    /// <summary>Every entry with its kind and, for files, its content: a leftover or a replaced link shows as a difference.</summary>
    public string Listing() => string.Join("\n", Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p =>
        {
            var info = new FileInfo(p);
            string name = Path.GetRelativePath(Root, p);
            if (info.LinkTarget != null) return $"{name} -> {info.LinkTarget}";
            return Directory.Exists(p) ? name + "/" : $"{name}: {File.ReadAllText(p)}";
        }));

    /// <summary>The arguments with "{d}" replaced by this folder.</summary>
    public string[] Args(string[] args) => args.Select(a => a.Replace("{d}", Root)).ToArray();

    /// <summary>Runs the whole command in this process with its own writers.</summary>
    public (int Code, string Error, string Output) Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(Args(args), output, error);
        return (code, error.ToString(), output.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
