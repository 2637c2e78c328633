using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// A banner that tells the player, in the game's language, when the save file of this run could not be used (what happened and where
/// the old file is) or when progress cannot be saved. Each is shown once per run, in whichever garage or level screen is up when it
/// happens, for a few seconds; it covers nothing that takes presses, so play goes on under it.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>The banner, hidden until there is something to say.</summary>
    public GameObject? panel;

    public UIText? text;

    /// <summary>How long a notice stays up, in real seconds.</summary>
    public float showSeconds = 9f;

    private SaveFileStore? _store;
    private SaveNoticeState? _state;
    private float _hideAt = -1f;

    public override void Start()
    {
        panel?.SetActive(false);
        _store = GameContext.Current?.store as SaveFileStore;
        _state = Runtime.Current?.Service<SaveNoticeState>();
    }

    public override void Update()
    {
        if (_hideAt >= 0f)
        {
            if (Time.unscaledTime < _hideAt) return;
            _hideAt = -1f;
            panel?.SetActive(false);
        }
        var store = _store;
        var state = _state;
        if (store == null || state == null) return;
        if (!state.troubleShown && store.Trouble != SaveTrouble.None)
        {
            state.troubleShown = true;
            // Telling that nothing is saved in this run covers the write failures to come.
            if (store.Trouble != SaveTrouble.SetAside) state.writeFailureShown = true;
            Show(TroubleText(store));
        }
        else if (!state.writeFailureShown && store.LastWriteFailed)
        {
            state.writeFailureShown = true;
            Show(L($"Прогресс не сохраняется: не удалось записать {store.path}. Играйте дальше, но после выхода из игры он пропадёт.",
                $"Progress can't be saved: {store.path} could not be written. Play on, but it will be gone once you quit."));
        }
    }

    /// <summary>The text for what happened to the save file at the start of this run.</summary>
    public static string TroubleText(SaveFileStore store) => store.Trouble switch
    {
        SaveTrouble.SetAside => L($"Сохранение не читается, поэтому игра начата заново. Старый файл сохранён как {store.SetAsidePath}.",
            $"Your save could not be read, so the game starts afresh. The old file is kept as {store.SetAsidePath}."),
        SaveTrouble.LeftAsItIs => L($"Сохранение не читается. Файл оставлен как есть: {store.path}. В этот раз прогресс не сохранится.",
            $"Your save could not be read. The file is left as it is at {store.path}, and progress won't be saved this time."),
        SaveTrouble.NotAFile => L($"{store.path} — не файл, поэтому в этот раз прогресс не сохранится.",
            $"{store.path} is not a file, so progress won't be saved this time."),
        _ => "",
    };

    private void Show(string message)
    {
        if (text != null) text.text = message;
        panel?.SetActive(true);
        _hideAt = Time.unscaledTime + showSeconds;
    }

    private static string L(string ru, string en) => GameManager.instance?.Localize(ru, en) ?? ru;
}
