/*
 * Times how long CallForData takes to process a catalogue's JSON and what it allocates. Setup
 * builds the text once, Fresh makes a new client before each iteration, and Process hands that
 * client the shared text.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Blastline.Engine;
using Blastline.Promo;

namespace Blastline.Bench;

/// <summary>A catalogue of 1,000 games processed on the game thread (the downloads come later, a frame at a time).</summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    GameEngine engine = null!;
    CallForData client = null!;
    string json = "";

    [Params(1000)]
    public int Games;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        engine = new GameEngine();
        var sb = new StringBuilder("{\"title\":\"More games\",\"games\":[");
        for (int i = 0; i < Games; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"packagename\":\"com.example.game").Append(i)
              .Append("\",\"GameName\":\"Game ").Append(i)
              .Append("\",\"icon\":\"http://127.0.0.1:1/icon").Append(i)
              .Append(".png\",\"linkofgame\":\"https://example.com/store/apps/details?id=game").Append(i)
              .Append("\",\"image\":\"http://127.0.0.1:1/slide").Append(i)
              .Append(".png\",\"fullimage\":\"http://127.0.0.1:1/full").Append(i).Append(".png\"}");
        }
        // The closing entry carries the app's own package name and the ad switches instead of a
        // game's details. Its leading comma needs at least one game before it.
        sb.Append(",{\"packagename\":\"").Append(GameConfig.Current.CurrentAppPackageName)
          .Append("\",\"BannerAd\":1,\"Interstitial\":1,\"Slider\":1}]}");
        json = sb.ToString();
    }

    [IterationSetup]
    public void Fresh()
    {
        engine.MakeCurrent();
        var holder = new SceneObject("CallForData");
        // The object stays inactive while the component is added and given its package name, so
        // the name is in place before it turns active.
        holder.SetActive(false);
        client = holder.AddComponent<CallForData>();
        client.CurrentAppPackageName = GameConfig.Current.CurrentAppPackageName;
        // Active without its first frame: only the processing is measured.
        holder.SetActive(true);
    }

    [Benchmark]
    public bool Process() => client.Processjson(json);
}
