using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Fighters;

/// <summary>
/// A spawn point of a stage layout. When the match is about to start it registers its position as a spawn
/// position and brings one computer fighter out of the fighter pools, in a skin drawn at random among those nobody
/// wears yet, else among those no player wears (so the player can always tell which fighter is theirs).
/// </summary>
public sealed class AiCreateCtrl : Behaviour
{
    [NoClone] private GameEventFunction? _createHandler;

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        _createHandler ??= Create;
        gm.StartReadyEvt += _createHandler;
    }

    /// <summary>Registers this spawn position and spawns a computer fighter on it.</summary>
    public void Create()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var pos = Node.Position;
        gm.AddRespawn(pos);
        var pools = gm.GetUnitPool();
        if (pools.Count == 0 || !gm.TakeComputerSlot()) return;
        int a = PickSkin(gm, pools.Count);
        var body = pools[a].GetObject();
        body.Node.Position = pos;
        // A pooled body keeps its behaviour from an earlier spawn; attaching a second one would double it.
        var ai = body.GetComponent<AiPlayerCtrl>() ?? body.AddComponent<AiPlayerCtrl>();
        ai.SetCharacterID(a);
    }

    // One seeded draw, uniform among the skins still allowed: first those nobody wears, then those no player wears,
    // and only with a single skin the player's own.
    private int PickSkin(GameManager gm, int count)
    {
        Span<byte> worn = count <= 256 ? stackalloc byte[count] : new byte[count];
        worn.Clear();
        foreach (var f in gm.mPlayer.Values) Wear(worn, f.GetCharacterID(), f is AiPlayerCtrl ? Computer : Player);
        if (gm.mMyPlayer != null) Wear(worn, gm.mMyPlayer.GetCharacterID(), Player);
        for (byte allowed = 0; allowed <= Computer; allowed++)
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (worn[i] <= allowed) n++;
            if (n == 0) continue;
            int k = Random.Range(0, n);
            for (int i = 0; i < count; i++) if (worn[i] <= allowed && k-- == 0) return i;
        }
        return Random.Range(0, count);
    }

    private const byte Computer = 1, Player = 2;

    private static void Wear(Span<byte> worn, int skin, byte by)
    {
        if ((uint)skin < (uint)worn.Length && worn[skin] < by) worn[skin] = by;
    }
}
