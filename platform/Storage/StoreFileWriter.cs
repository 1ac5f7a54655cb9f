/*
 * Serialises the pairs as one indented JSON object into a neighbouring .tmp file and then renames
 * that over the target, so the target holds either its old content or the complete new one;
 * failures reach the caller as exceptions.
 */
using System.Text.Json;

namespace Contrail.Platform.Storage;

/// <summary>Writes a snapshot of the store through a temporary file, flushed to disk, and an atomic rename over the old file.</summary>
internal static class StoreFileWriter
{
    private static readonly JsonWriterOptions Options = new() { Indented = true };

    public static void Write(string path, KeyValuePair<string, int>[] snapshot)
    {
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, Options))
                {
                    json.WriteStartObject();
                    foreach (var (key, value) in snapshot) json.WriteNumber(key, value);
                    json.WriteEndObject();
                }
                // Disposing the JSON writer above has already pushed its buffered bytes into the
                // stream. Renaming before they reach the disk could leave a truncated store after
                // a power cut.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // Failures of the cleanup are swallowed so that the exception rethrown below is the
            // one that stopped the write.
            try { if (File.Exists(temporary)) File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
