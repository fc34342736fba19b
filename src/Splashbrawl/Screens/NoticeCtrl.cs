using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>
/// A card over the title with one line the player must see (why an online party ended) and "OK", which has the
/// focus; OK, the back keys or a click on it close it.
/// </summary>
public sealed class NoticeCtrl : Behaviour
{
    /// <summary>The line.</summary>
    public Text? Text_Message;

    /// <summary>"OK".</summary>
    public Button? Btt_Ok;

    /// <summary>True while the card shows.</summary>
    public bool IsShown => Owner.ActiveSelf;

    /// <inheritdoc />
    protected override void Awake()
    {
        Btt_Ok?.OnClick.AddListener(Close);
        Owner.GetComponent<Canvas>()?.OnBack.AddListener(Close);
    }

    /// <summary>Shows <paramref name="message"/>.</summary>
    public void Show(string message)
    {
        if (Text_Message != null) Text_Message.Value = message;
        Owner.SetActive(true);
    }

    /// <summary>Closes the card.</summary>
    public void Close()
    {
        if (!Owner.ActiveSelf) return;
        SoundManager.Instance?.Play(SoundType.Btt);
        Owner.SetActive(false);
    }
}
