using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>The same seed and input give the same run: the house with its walkers and household, stepped twice.</summary>
public class DeterminismTests
{
    private static string RunAndHash(ulong seed)
    {
        using var host = GameHost.Start(2, seed);
        host.Seconds(25); // past the start cutscene, with the street busy
        var sb = new StringBuilder();
        foreach (var o in host.Runtime.Scenes.Active!.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var p = o.Position;
            sb.Append(o.Path).Append(' ').Append(p.X.ToString("R")).Append(' ').Append(p.Y.ToString("R")).Append(' ').Append(p.Z.ToString("R")).Append('\n');
        }
        foreach (var (k, v) in host.Runtime.Prefs.All) sb.Append(k).Append('=').Append(v).Append('\n');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    [Fact]
    public void SameSeedSameRun() => Assert.Equal(RunAndHash(11), RunAndHash(11));

    [Fact]
    public void TheSeedChoosesTheKeySpot()
    {
        // over a few seeds more than one of the three key spots comes up
        var spots = new HashSet<string>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var host = GameHost.Start(2, seed);
            host.Frame();
            var gm = SceneObject.FindComponent<GamePlayManager>()!;
            spots.Add(string.Join(",", gm.ChildRoomKeys.Select(k => k!.ActiveSelf ? "1" : "0")));
        }
        Assert.True(spots.Count > 1);
    }
}
