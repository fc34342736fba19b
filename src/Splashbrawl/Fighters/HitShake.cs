using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Services;

namespace Splashbrawl.Fighters;

/// <summary>
/// A landed hit's shake of the main camera: a short random shake of its own local offset at the strength the
/// player's shake setting gives. A shake ends where it began; one started while another still runs would begin
/// off-centre and leave the camera there, so the running one is stopped and the camera put back first.
/// </summary>
public struct HitShake
{
    private Tween _shake;
    private SceneNode? _node;
    private Vector3 _origin;

    /// <summary>Shakes the main camera of <paramref name="scene"/> at <paramref name="strength"/> times the shake setting.</summary>
    public void Shake(Scene scene, float strength)
    {
        strength *= GameOptions.ShakeStrength(scene.Host.Prefs);
        var cam = Camera.Main(scene)?.Node;
        if (cam == null || strength <= 0f) return;
        if (_shake.IsActive && _node == cam)
        {
            _shake.Kill();
            cam.LocalPosition = _origin;
        }
        _node = cam;
        _origin = cam.LocalPosition;
        _shake = cam.ShakePosition(0.15f, strength, 10, 90f, true);
    }
}
