using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Xml.Linq;

namespace Cubrio.Desktop.Tests;

/// <summary>
/// The downloads <c>scripts/package.sh</c> writes to <c>artifacts/</c> (CI makes all three before the tests): the
/// files each desktop needs, where it looks for them. The Windows and macOS ones cannot run here, so their layout
/// is all that is checked; the Linux one is also unpacked and run by <c>scripts/check-package.sh</c>.
/// </summary>
public sealed class PackageLayoutTests
{
    /// <summary>Skipped, saying how to make it, where the archive for the runtime has not been packaged.</summary>
    public sealed class PackagedFactAttribute : FactAttribute
    {
        public PackagedFactAttribute(string rid, string extension, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
            : base(sourceFilePath, sourceLineNumber)
        {
            if (Archive(rid, extension) is null) Skip = $"no artifacts/cubrio-*-{rid}{extension}: run bash scripts/package.sh {rid}";
        }
    }

    private static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Cubrio.slnx"))) return d.FullName;
            throw new InvalidOperationException("not inside the repository");
        }
    }

    private static string? Archive(string rid, string extension)
    {
        var artifacts = Path.Combine(Root, "artifacts");
        return Directory.Exists(artifacts) ? Directory.GetFiles(artifacts, $"cubrio-*-{rid}{extension}").OrderDescending().FirstOrDefault() : null;
    }

    /// <summary>The archive's name carries the version the program reports.</summary>
    private static string Folder(string archive, string rid, string extension)
    {
        var name = Path.GetFileName(archive)[..^extension.Length];
        Assert.Equal($"cubrio-{Cubrio.Platform.Systems.AppVersion.Number}-{rid}", name);
        return name + "/";
    }

    private const UnixFileMode Executable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    [PackagedFact("linux-x64", ".tar.gz")]
    public void The_linux_archive_is_one_folder_with_the_native_program_its_library_font_entry_and_icon()
    {
        var archive = Archive("linux-x64", ".tar.gz")!;
        var top = Folder(archive, "linux-x64", ".tar.gz");
        var entries = new Dictionary<string, UnixFileMode>();
        using (var reader = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress)))
        {
            while (reader.GetNextEntry() is { } entry) entries[entry.Name] = entry.Mode;
        }
        Assert.All(entries.Keys, name => Assert.StartsWith(top, name, StringComparison.Ordinal));
        foreach (var file in new[] { "Cubrio", "libraylib.so", "fonts/Quicksand-Bold.ttf", "fonts/Quicksand-LICENSE.txt", "cubrio.desktop", "cubrio.png", "README.txt", "install.sh" })
            Assert.True(entries.ContainsKey(top + file), $"the archive lacks {file}");
        Assert.Equal(Executable, entries[top + "Cubrio"] & Executable);
        Assert.Equal(Executable, entries[top + "install.sh"] & Executable);
        // A native program: no managed assemblies, no runtime, no debugging symbols.
        Assert.DoesNotContain(entries.Keys, n => n.EndsWith(".dll", StringComparison.Ordinal) || n.EndsWith(".dbg", StringComparison.Ordinal) || n.EndsWith(".pdb", StringComparison.Ordinal));
    }

    [PackagedFact("win-x64", ".zip")]
    public void The_windows_archive_is_a_self_contained_folder_with_raylib_and_the_font()
    {
        var archive = Archive("win-x64", ".zip")!;
        var top = Folder(archive, "win-x64", ".zip");
        using var zip = ZipFile.OpenRead(archive);
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        Assert.All(names, name => Assert.StartsWith(top, name, StringComparison.Ordinal));
        foreach (var file in new[] { "Cubrio.exe", "Cubrio.dll", "raylib.dll", "coreclr.dll", "fonts/Quicksand-Bold.ttf", "fonts/Quicksand-LICENSE.txt", "README.txt" })
            Assert.True(names.Contains(top + file), $"the archive lacks {file}");
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal));
        // Windows readers open the README in Notepad, which wants CRLF line ends.
        using var readme = new StreamReader(zip.GetEntry(top + "README.txt")!.Open());
        Assert.Contains("\r\n", readme.ReadToEnd(), StringComparison.Ordinal);
    }

    [PackagedFact("osx-arm64", ".zip")]
    public void The_macos_archive_holds_an_app_bundle_whose_info_names_its_program()
    {
        var archive = Archive("osx-arm64", ".zip")!;
        var top = Folder(archive, "osx-arm64", ".zip");
        using var zip = ZipFile.OpenRead(archive);
        var entries = zip.Entries.ToDictionary(e => e.FullName);
        var contents = top + "Cubrio.app/Contents/";
        foreach (var file in new[] { "MacOS/Cubrio", "MacOS/Cubrio.dll", "MacOS/libraylib.dylib", "MacOS/libcoreclr.dylib", "MacOS/fonts/Quicksand-Bold.ttf", "MacOS/fonts/Quicksand-LICENSE.txt", "Resources/cubrio.png" })
            Assert.True(entries.ContainsKey(contents + file), $"the bundle lacks {file}");
        // The zip keeps the Unix mode in the upper half of the external attributes: the program must stay executable.
        var mode = (UnixFileMode)((entries[contents + "MacOS/Cubrio"].ExternalAttributes >> 16) & 0x1FF);
        Assert.Equal(Executable, mode & Executable);

        using var plist = entries[contents + "Info.plist"].Open();
        var dict = XDocument.Load(plist).Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => (string)dict[dict.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal("Cubrio", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(Cubrio.Platform.Systems.AppVersion.Number, Value("CFBundleShortVersionString"));
        Assert.False(string.IsNullOrEmpty(Value("CFBundleIdentifier")));
    }
}
