using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>The soft pop of a button: a tap plays the button cue.</summary>
public sealed class Button_SoundPlay : Behaviour
{
    /// <inheritdoc />
    protected override void Start() => Owner.GetComponent<Button>()?.OnClick.AddListener(Play);

    private static void Play() => SoundManager.Instance?.Play(SoundType.Btt);
}
