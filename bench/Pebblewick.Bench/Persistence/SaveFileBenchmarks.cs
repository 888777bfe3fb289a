using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Progression;

namespace Pebblewick.Bench.Persistence;

/// <summary>
/// Cost of the save record's encoding and decoding, and of a whole save-and-reload through
/// the data folder (temporary file, flush to disk, rename, read back), as the coin and unlock
/// operations do it.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    private readonly GameData _record = new();
    private byte[] _bytes = [];
    private string _folder = "";
    private GameWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bytes = GameDataFormat.ToBytes(_record);
        _folder = Path.Combine(Path.GetTempPath(), "pebblewick-bench-" + Guid.NewGuid().ToString("N"));
        _world = new GameWorld();
        _world.SetService(new PersistentData(_folder));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public byte[] Encode() => GameDataFormat.ToBytes(_record);

    [Benchmark]
    public GameData Decode() => GameDataFormat.Read(_bytes);

    [Benchmark]
    public GameData? SaveAndReloadOnDisk()
    {
        _world.MakeCurrent();
        SaveLoadData.SaveData(_record);
        return SaveLoadData.LoadData();
    }
}
