using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Plays the click sound whenever a button, toggle or input field of the UI is pressed.</summary>
public sealed class UiClickSound : Component
{
    private AudioSource _source = null!;
    private UiSystem? _ui;

    public AudioSource Source => _source;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.IgnoreListenerPause = true;
        _ui = GameEngine.Current.Services.Find<UiSystem>();
        if (_ui is not null) _ui.ButtonClicked += OnButtonClicked;
    }

    protected override void OnDestroy()
    {
        if (_ui is not null) _ui.ButtonClicked -= OnButtonClicked;
    }

    private void OnButtonClicked(Selectable _) => _source.PlayOneShot(ClipLibrary.Current.Get(GameSounds.Click));
}
