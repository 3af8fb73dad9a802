namespace Tarnwick.Assets;

/// <summary>
/// The build step's entry: "Tarnwick.Assets --out FOLDER" writes the game's art and sound files
/// into FOLDER. The desktop project runs it when the generators change.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: Tarnwick.Assets --out FOLDER";

    private static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "--out" || string.IsNullOrWhiteSpace(args[1]))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            AssetWriter.WriteAll(Path.GetFullPath(args[1]));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
        {
            Console.Error.WriteLine("Tarnwick.Assets: " + e.Message);
            return 1;
        }
    }
}
