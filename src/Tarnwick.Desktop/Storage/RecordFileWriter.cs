using System.Text;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// The one way records reach the disk: all at once through <see cref="AtomicFile"/>, flushed, so a
/// crash leaves the old record or the new one. Kept to this one small class so the write path can be
/// changed in one place.
/// </summary>
public sealed class RecordFileWriter
{
    public void Write(string path, string text) =>
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(text), durable: true);

    public void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Moves a damaged record aside under a free name beside it; the new name, or null.</summary>
    public string? SetAside(string path)
    {
        for (var i = 0; i < 100; i++)
        {
            var aside = path + (i == 0 ? ".damaged" : $".damaged{i}");
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            File.Move(path, aside);
            return aside;
        }
        return null;
    }
}
