namespace CatCup.Game.Tests.Scripts.SaveServices;

/// <summary>
/// Real record files in a folder of their own, with every save written into a journal that the test's event
/// handlers write into too, so the order of saves and notifications can be asserted.
/// </summary>
internal sealed class JournalingSaveService : ISaveService, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly BinarySerializerSaveService _files;

    public JournalingSaveService(List<string>? journal = null)
    {
        _files = new BinarySerializerSaveService(_folder.Path);
        Journal = journal ?? [];
    }

    public List<string> Journal { get; }

    /// <summary>What a later start would read: the stored file, through a service of its own.</summary>
    public T? Reload<T>(string key)
        where T : new() => new BinarySerializerSaveService(_folder.Path).Load<T>(key);

    public void Save<T>(string filename, T data)
    {
        _files.Save(filename, data);
        Journal.Add("save " + filename);
    }

    public T? Load<T>(string filename)
        where T : new() => _files.Load<T>(filename);

    public bool HasSave(string filename) => _files.HasSave(filename);

    public void ClearAllSaves() => _files.ClearAllSaves();

    public void Dispose() => _folder.Dispose();
}
