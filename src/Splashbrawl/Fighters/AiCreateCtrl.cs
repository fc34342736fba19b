using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Fighters;

/// <summary>
/// A spawn point of a stage layout. When the match is about to start it registers its position as a spawn
/// position and brings one computer fighter, of a random skin, out of the fighter pools.
/// </summary>
public sealed class AiCreateCtrl : Behaviour
{
    [NoClone] private GameEventFunction? mCreateHandler;

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        mCreateHandler ??= Create;
        gm.StartReadyEvt += mCreateHandler;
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
        int a = Random.Range(0, pools.Count);
        var body = pools[a].GetObject();
        body.Node.Position = pos;
        // A pooled body keeps its behaviour from an earlier spawn; attaching a second one would double it.
        var ai = body.GetComponent<AiPlayerCtrl>() ?? body.AddComponent<AiPlayerCtrl>();
        ai.SetCharacterID(a);
    }
}
