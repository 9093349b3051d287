
namespace CatCup.Content.Music.Composition;

/// <summary>
/// A whole song in a few lines: tempo, key, the band, the sections and the order they play in.
/// Step strings have <see cref="StepsPerBeat"/> characters per beat (four: sixteenth notes); see
/// <see cref="Section"/>. A 6/8 song counts its six eighth notes as beats, two steps each.
/// </summary>
public sealed record SongDescription(
    string Name,
    string Author,
    int Bpm,
    string Key,
    ScaleKind Scale,
    int Seed,
    Band Band,
    IReadOnlyList<Section> Sections,
    string Form,
    ChartStyle Chart,
    int BeatsPerBar = 4,
    int LeadCenter = 72,
    float EchoLevel = 0.25f,
    float RoomLevel = 0.35f,
    float TailSeconds = 2.5f,
    int StepsPerBeat = 4)
{
    public Section GetSection(string name) =>
        Sections.FirstOrDefault(s => s.Name == name)
        ?? throw new FormatException($"Song \"{Name}\": the form names a section \"{name}\" that is not described.");

    public IEnumerable<Section> Arrangement() =>
        Form.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(GetSection);
}
