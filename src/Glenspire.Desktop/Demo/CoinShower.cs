/*
 * Each frame turns the queued bursts into flying coins and then moves all coins in flight along
 * their arcs. Throw credits the player at once, so the session's amount does not wait for the
 * coins to land. A coin object is either in _flying or, inactive, in _free; Throw takes from _free
 * first and calls MakeCoin only when it is empty. Without a coin manager no bursts are taken, but
 * coins already thrown still finish their flight.
 */
using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Controls;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Demo;

/// <summary>
/// Coins for the demos until the coin rules throw them: takes the bursts the coin manager queued, throws up to
/// <see cref="MaxCoins"/> small gold coins of each from its point in short arcs, pops each where it lands, and
/// credits the burst's "TotalCoin" to session "Player".&lt;"RewardType"&gt; unless it is "Virtual".
/// </summary>
public sealed class CoinShower : Component
{
    private readonly List<(GameObject Coin, Vector3 From, Vector3 To, float Age)> _flying = [];
    private readonly Stack<GameObject> _free = new();

    public CoinManager? Coins { get; set; }

    public int MaxCoins { get; set; } = 12;

    public float FlightTime { get; set; } = 0.7f;

    /// <summary>Coins thrown so far.</summary>
    public int CoinsThrown { get; private set; }

    /// <summary>Bursts taken so far.</summary>
    public int Bursts { get; private set; }

    protected override void OnFrame()
    {
        if (Coins is { Bursts.Count: > 0 } coins)
        {
            // Collects each reward type once, so that the queue is cleared once a type, and only
            // after the loop has finished reading it.
            var types = new HashSet<string>();
            foreach (var burst in coins.Bursts)
            {
                Throw(burst);
                types.Add(burst["RewardType"].ToString());
            }
            foreach (var type in types)
                CoinManager.ClearCoinList(type);
        }
        float dt = Time.DeltaTime;
        // Runs backwards because landed coins are removed on the way; removal shifts only entries
        // already visited.
        for (int i = _flying.Count - 1; i >= 0; i--)
        {
            var (coin, from, to, age) = _flying[i];
            age += dt;
            // A coin with a negative age is held at 0 and so waits at its starting point.
            float t = Math.Clamp(age / FlightTime, 0, 1);
            // The term 4t(1 - t) is 0 at both ends and 1 at t = 0.5, so the arc rises 22 units
            // above the straight line halfway.
            var at = Vector3.Lerp(from, to, t) + new Vector3(0, 22 * 4 * t * (1 - t), 0);
            coin.Transform.Position = at;
            coin.Transform.RotateAroundUp(720 * dt);
            if (t >= 1)
            {
                var pop = KVEntity.Empty;
                pop["Priority"] = "High";
                KVEffect.MakeEffect("Effects/Coin_Pop", pop, null, to, Quaternion.Identity, Vector3.One);
                coin.SetActive(false);
                _free.Push(coin);
                _flying.RemoveAt(i);
                continue;
            }
            _flying[i] = (coin, from, to, age);
        }
    }

    private void Throw(KVEntity burst)
    {
        Bursts++;
        var from = KVVectorMath.ExtractEntityXYZ(burst["Position"]) + new Vector3(0, 6, 0);
        // A count of 0 still throws one coin, and 500 throws 12 with the default MaxCoins.
        int count = Math.Clamp(burst["TotalCoinCount"].GetInt(), 1, MaxCoins);
        float reach = burst["PowerMode"] ? 26 : 14;
        for (int i = 0; i < count; i++)
        {
            float angle = Runtime.Random.Range(0f, MathF.Tau);
            var to = from + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * Runtime.Random.Range(reach * 0.4f, reach);
            to.Y = 1;
            var coin = _free.Count > 0 ? _free.Pop() : MakeCoin();
            coin.SetActive(true);
            coin.Transform.Position = from;
            // Negative ages stagger the coins by 0.03 s: the twelfth starts at -0.33 s and, with a
            // 0.7 s flight, lands about 1.03 s after the throw.
            _flying.Add((coin, from, to, -i * 0.03f));
            CoinsThrown++;
        }
        if (!burst["Virtual"])
        {
            var player = KVGame.session["Player"];
            string type = burst["RewardType"].ToString();
            // Adds the whole amount, however few coins were thrown for it.
            player[type] = player[type].GetDouble() + burst["TotalCoin"].GetDouble();
        }
    }

    private GameObject MakeCoin()
    {
        var coin = Runtime.CreateObject("DemoCoin");
        coin.Transform.LocalScale = new Vector3(3, 3, 0.8f);
        var renderer = coin.AddComponent<MeshRenderer>();
        renderer.Shape = "Cube";
        renderer.Material.Color = new Color(1f, 0.82f, 0.25f);
        return coin;
    }
}
