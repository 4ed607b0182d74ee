/*
 * Runs six headless hosts, each on its own thread, and checks that nothing leaks between them. The
 * hosts register a scene and a sprite under the same names, so only storage kept per host can tell
 * them apart. Marker logs one line per frame and an extra one on a mix-up. A thread writes only to
 * its own host and list, and the assertions wait for the joins.
 */
using Velomire.Engine;

namespace Velomire.Tests.Engine;

public class HostIsolationTests
{
    private sealed class Marker : Component
    {
        public static Marker? instance { get => HostSlot<Marker>.Value; set => HostSlot<Marker>.Value = value; }
        protected override void Awake() => instance = this;
        protected override void Update()
        {
            Log.Info($"{gameObject.name} frame {Time.frameCount}");
            // Each host's code finds its own instance, whatever the other threads run.
            if (!ReferenceEquals(instance, this)) Log.Info("foreign instance");
            // The digits in the name give the expected width: "host3" is cut to "3", and that
            // thread registered a sprite of width 4. A missing sprite compares as unequal too, so
            // it is logged as well.
            if (Resources.LoadSprite("shared/path")?.width != int.Parse(gameObject.name[4..]) + 1) Log.Info("foreign picture");
        }
    }

    [Fact]
    public void Hosts_on_other_threads_keep_their_own_instances_log_lines_and_pictures()
    {
        var hosts = Enumerable.Range(0, 6).Select(i => new HeadlessHost(seed: i)).ToArray();
        var lines = hosts.Select(_ => new List<string>()).ToArray();
        var threads = hosts.Select((h, i) => new Thread(() =>
        {
            var name = "host" + i;
            h.Host.LogBook.AddSink(lines[i].Add);
            h.Host.Resources.RegisterSprite("shared/path", () => new Sprite(name, i + 1, 1, new byte[4 * (i + 1)]));
            h.Host.RegisterScene("S", s => s.CreateObject(name).AddComponent<Marker>());
            h.Load("S");
            h.Step(300);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var i = 0; i < hosts.Length; i++)
        {
            Assert.Equal(300, lines[i].Count);
            Assert.All(lines[i], l => Assert.StartsWith($"host{i} frame ", l));
            Assert.Equal("host" + i, HostSlot<Marker>.Of(hosts[i].Host)!.gameObject.name);
        }
    }
}
