namespace Engine;

/// <summary>The changes the device settings make to their folder: writing a file, moving one, removing one.</summary>
/// <remarks>The standard one acts on the device's file system. A test stands in one that refuses some of them as a
/// full disk or a read-only folder would, which it cannot make of a real folder when it runs with every right.</remarks>
public class DeviceSettingsFiles
{
    public static DeviceSettingsFiles Standard { get; } = new();

    public virtual void WriteAllText(string path, string text) => File.WriteAllText(path, text);

    public virtual void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    /// <summary>Removes a file; nothing to do when none is there.</summary>
    public virtual void Delete(string path) => File.Delete(path);
}
