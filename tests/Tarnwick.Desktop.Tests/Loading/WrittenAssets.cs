namespace Tarnwick.Desktop.Tests.Loading;

/// <summary>The files of the build's asset step, written once into a temporary folder for the tests that read them.</summary>
public sealed class WrittenAssets : IDisposable
{
    public WrittenAssets()
    {
        Folder = Directory.CreateTempSubdirectory("tarnwick-assets-").FullName;
        AssetWriter.WriteAll(Folder);
    }

    public string Folder { get; }

    public string PathOf(string file) => Path.Combine(Folder, file);

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
