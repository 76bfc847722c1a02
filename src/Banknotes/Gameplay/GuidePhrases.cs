namespace Banknotes.Gameplay;

/// <summary>What the guide says after a swipe, decided from the swipe count within the current scene.</summary>
public enum PhraseActionKind
{
    None,
    /// <summary>The scene's own phrase, shown without a voice.</summary>
    ScenePhrase,
    /// <summary>One of the guide's voiced lines of the scene's set.</summary>
    GuidePhrase,
}

public readonly record struct PhraseAction(PhraseActionKind Kind, string Text, string? VoiceName)
{
    public static readonly PhraseAction None = new(PhraseActionKind.None, "", null);
}

/// <summary>The guide's voiced lines by scene number and the swipe counts at which they are said.</summary>
public static class GuidePhrases
{
    public const string GameSceneType = "game-scene";
    public const int ScenePhraseSwipe = 150;
    public const string VoiceNameFormat = "scene{0}_phrase{1}";

    static readonly int[] PhraseSwipes = [30, 70, 110];

    static readonly Dictionary<int, string[]> Phrases = new()
    {
        [1] = ["Ну че курнем?", "Эй, пацанчик! Сиги есть? А если найду?", "В зубы дай чтоб дым пошел"],
        [2] = ["Дуй в трубу, если че", "Козырная мобила..", "Наберешь меня"],
        [3] = ["Что-то, гусек, заточка мне твоя не нравится.", "На перо посажу!", "Ножичков у нас на всех хватит."],
    };

    // The lines' sound names, made once: a phrase said formats nothing.
    static readonly Dictionary<int, string[]> VoiceNames = Phrases.ToDictionary(
        p => p.Key, p => Enumerable.Range(1, p.Value.Length).Select(n => VoiceName(p.Key, n)).ToArray());

    /// <summary>Every voiced line with its sound name, for synthesising the recordings.</summary>
    public static IEnumerable<(string VoiceName, string Text)> AllVoiced()
    {
        foreach (var (scene, lines) in Phrases)
            for (var i = 0; i < lines.Length; i++)
                yield return (VoiceNames[scene][i], lines[i]);
    }

    public static string VoiceName(int sceneNumber, int phraseNumber) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, VoiceNameFormat, sceneNumber, phraseNumber);

    /// <summary>
    /// The action for the swipe that made the scene's counter <paramref name="swipeCounter"/>.
    /// Scene numbers without a set (below 1 as well as above 3) get no voiced line.
    /// </summary>
    public static PhraseAction ForSwipe(int swipeCounter, int sceneNumber, string? sceneType, string? scenePhrase)
    {
        if (swipeCounter == ScenePhraseSwipe)
            return new PhraseAction(PhraseActionKind.ScenePhrase, scenePhrase ?? "", null);
        if (sceneNumber > 3 || sceneType != GameSceneType)
            return PhraseAction.None;
        var index = Array.IndexOf(PhraseSwipes, swipeCounter);
        if (index < 0 || !Phrases.TryGetValue(sceneNumber, out var lines))
            return PhraseAction.None;
        return new PhraseAction(PhraseActionKind.GuidePhrase, lines[index], VoiceNames[sceneNumber][index]);
    }
}
