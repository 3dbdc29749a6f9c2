"""Voice lines spoken by espeak-ng, brightened and cleaned up with sox.

Every line exists once per language folder under the same file name, so the
game finds the current language's take by the same sound name.
"""

import os
import tempfile

from synth import SR, read_wav, run

# espeak-ng voice per language folder; the +f3 variant sounds the most friendly
LANGUAGES = {
    "English": "en+f3",
    "Russian": "ru+f3",
}

# name -> text per language. Praise goes with a completed level, the
# encouragement lines with a lost one.
LINES = {
    "Praise_Awesome": {"English": "Awesome!", "Russian": "Отлично!"},
    "Praise_GreatJob": {"English": "Great job!", "Russian": "Молодец!"},
    "Praise_Amazing": {"English": "Amazing!", "Russian": "Потрясающе!"},
    "Praise_Fantastic": {"English": "Fantastic!", "Russian": "Фантастика!"},
    "Praise_WellDone": {"English": "Well done!", "Russian": "Здорово!"},
    "Praise_Super": {"English": "Super!", "Russian": "Супер!"},
    "TryAgain_SoClose": {"English": "So close!", "Russian": "Почти получилось!"},
    "TryAgain_OneMoreTry": {"English": "One more try!", "Russian": "Ещё разок!"},
    "TryAgain_DontGiveUp": {"English": "Don't give up!", "Russian": "Не сдавайся!"},
    "TryAgain_YouCanDoIt": {"English": "You can do it!", "Russian": "У тебя получится!"},
}

ROLES = {
    "Praise": "praise phrase on the level-complete screen",
    "TryAgain": "encouraging phrase on the level-failed screen",
}


def speak(text, language):
    """Speak `text` and return it as float samples at SR, ready for final mastering."""
    voice = LANGUAGES[language]
    with tempfile.TemporaryDirectory() as d:
        raw = os.path.join(d, "tts.wav")
        out = os.path.join(d, "voice.wav")
        # -p: a little higher than default, -s: brisk but clear, -g: short word gaps
        run(["espeak-ng", "-v", voice, "-p", "68", "-s", "158", "-g", "2", "-a", "160", "-w", raw, text])
        run(["sox", "-R", "-V1", raw, "-r", str(SR), "-c", "1", "-b", "16", out,
             "highpass", "110",          # rumble and DC off
             "pitch", "120",             # a bit brighter and younger, same timing
             "equalizer", "3000", "1.2q", "3",   # presence
             "treble", "-2", "8000",     # soften the synthetic fizz
             "reverb", "18", "50", "30", "100", "0", "-10",
             "silence", "1", "0.01", "0.2%", "reverse", "silence", "1", "0.01", "0.2%", "reverse",
             "pad", "0.03", "0.12",
             "gain", "-n", "-6",
             "rate", "-v", str(SR)])
        return read_wav(out)
