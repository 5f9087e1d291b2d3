using Tintara.Platform;
using Tintara.Platform.Audio;
using Tintara.Shell;
using Tintara.Shell.Sound;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The board's sounds from the game's sound bank, played on the host's audio channels while the sound setting is on.
/// One instance per audio device (channels are never given back), built in the background; until the bank is ready the
/// board is silent.
/// </summary>
public sealed class SoundBankBoardSounds : IBoardSounds
{
    private static SoundBankBoardSounds? s_shared;
    private readonly IAudioBackend _audio;
    private readonly Task<SoundBank> _bank;
    private readonly int _taps, _pours, _celebrations;

    static SoundBankBoardSounds() => EngineStatics.Register(() => s_shared = null);

    private SoundBankBoardSounds(IAudioBackend audio)
    {
        _audio = audio;
        _bank = SoundBank.PrepareInBackground();
        _taps = audio.CreateChannel();
        _pours = audio.CreateChannel();
        _celebrations = audio.CreateChannel();
    }

    /// <summary>The sounds for the running engine's audio device; silent ones when it has none or the game is muted
    /// (then no sound is synthesised at all).</summary>
    public static IBoardSounds ForCurrentEngine()
    {
        var audio = Engine.Current?.Services.Audio;
        if (audio == null || !audio.Available || SoundController.Muted) return new SilentBoardSounds();
        if (s_shared == null || !ReferenceEquals(s_shared._audio, audio)) s_shared = new SoundBankBoardSounds(audio);
        return s_shared;
    }

    private SoundBank? Bank => Globals.gameSettings.sounds && _bank.IsCompletedSuccessfully ? _bank.Result : null;

    public void playTubeSelectSfx() { if (Bank is { } b) _audio.Play(_taps, b.TubeSelect, 1f, false); }
    public void playWrongTubeSfx() { if (Bank is { } b) _audio.Play(_taps, b.WrongTube, 1f, false); }
    public void playClickEffects() { if (Bank is { } b) _audio.Play(_taps, b.Click, 1f, false); }
    public void playPourSfx(int count) { if (Bank is { } b) _audio.Play(_pours, b.Pour(count), 1f, false); }
    public void playTubeFillConfettiSfx() { if (Bank is { } b) _audio.Play(_celebrations, b.TubeFillConfetti, 1f, false); }
}
