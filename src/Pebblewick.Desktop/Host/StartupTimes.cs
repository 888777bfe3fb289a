using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop.Host;

/// <summary>
/// When each scene first showed: the time from the process's start (as the system counts it,
/// so the runtime's own start-up is included) to the end of the first drawn frame in which the
/// scene was loaded. Counted runs print it on exit.
/// </summary>
internal sealed class StartupTimes
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly HashSet<string> _seen = new();
    private readonly List<(string Scene, double Ms)> _firsts = new();

    /// <summary>After a drawn frame: notes the scenes loaded in it for the first time.</summary>
    public void FrameDrawn(SceneManager scenes)
    {
        var loaded = scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
        {
            var name = loaded[i].Name;
            if (_seen.Contains(name)) continue;
            _seen.Add(name);
            _firsts.Add((name, (DateTime.UtcNow - _processStart).TotalMilliseconds));
        }
    }

    public IReadOnlyList<(string Scene, double Ms)> Firsts => _firsts;

    /// <summary>"start-up: first frame with MainMenu 812 ms after the process started, ...".</summary>
    public string Summary()
    {
        var b = new StringBuilder("start-up:");
        for (int i = 0; i < _firsts.Count; i++)
            b.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")} first frame with {_firsts[i].Scene} {_firsts[i].Ms:0} ms");
        return b.Append(" after the process started").ToString();
    }
}
