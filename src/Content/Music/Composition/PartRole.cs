
/*
 * Tags each NoteEvent with its part, which lets Composition filter out the lead.
 */
namespace CatCup.Content.Music.Composition;

public enum PartRole
{
    Lead,
    Bass,
    Pad,
    Arp,
    Drums,
}
