namespace Banknotes.Benchmarks.Host;

/// <summary>
/// The same picture for both sides of the draw benchmark: panels and buttons (rounded, some with a
/// gradient), and labels in Russian, laid out like a busy main screen. Deterministic.
/// </summary>
public sealed class DrawWorkload
{
    public sealed record Panel(float X, float Y, float Width, float Height, float Radius, uint Top, uint Bottom);
    public sealed record Text(float X, float Y, float Size, bool Bold, string Value, uint Color);

    public required IReadOnlyList<Panel> Panels { get; init; }
    public required IReadOnlyList<Text> Texts { get; init; }

    public int NodeCount => Panels.Count + Texts.Count;

    /// <summary>400 rounded panels and 100 labels: the 500-node tree.</summary>
    public static DrawWorkload Standard(int panels = 400, int texts = 100)
    {
        var random = new Random(1234);
        var list = new List<Panel>(panels);
        for (var i = 0; i < panels; i++)
        {
            var w = 60 + random.Next(300);
            var h = 40 + random.Next(160);
            var x = random.Next(1080 - w);
            var y = random.Next(1920 - h);
            var top = 0xFF000000u | (uint)random.Next(0x1000000);
            var gradient = i % 3 == 0;
            var bottom = gradient ? 0xFF000000u | (uint)random.Next(0x1000000) : top;
            list.Add(new Panel(x, y, w, h, i % 4 == 0 ? 0 : 24, top, bottom));
        }
        string[] words = ["Баланс", "+1 250$ в сек.", "Рекорд дня: 12 400", "Бонус игра 3/10", "Улучшения", "Подарки", "100", "Банкноты"];
        var textList = new List<Text>(texts);
        for (var i = 0; i < texts; i++)
        {
            var size = new[] { 32f, 40f, 56f, 96f }[i % 4];
            textList.Add(new Text(random.Next(700), random.Next(1800), size, i % 2 == 0, words[i % words.Length], 0xFFFFFFFF));
        }
        return new DrawWorkload { Panels = list, Texts = textList };
    }
}
