/*
 * Names the languages code can tell apart; Unknown comes first, so it is the value of an unset
 * field.
 */
using System.Diagnostics;
using System.Globalization;

namespace Floeshot.Platform;

public enum SystemLanguage
{
    Unknown, English, Russian, German, French, Spanish, Italian, Portuguese, Polish, Turkish, Ukrainian,
    Japanese, Korean, Chinese, ChineseSimplified, ChineseTraditional, Dutch, Swedish, Norwegian, Danish,
    Finnish, Czech, Hungarian, Romanian, Greek, Arabic, Hebrew, Indonesian, Thai, Vietnamese, Belarusian,
}
