/*
 * Holds the driver names as one constant string, next to the constant for their resource path.
 */
namespace Gritline.Content;

/// <summary>The names the computer drivers race under: one a line, as the race reads them.</summary>
public static class RacerNames
{
    public const string ResourcePath = "RacerNames";

    /// <summary>
    /// The closing quotes set the indentation stripped from each line, so names carry no leading
    /// spaces as long as they line up with it; the last name has no line break after it.
    /// </summary>
    public const string Text = """
        Dusty Rhodes
        Mia Torque
        Kit Sandoval
        Rory Blaze
        Jett Calder
        Luz Moreno
        Tomasz Wren
        Ada Quickfoot
        Bo Hartley
        Sasha Volk
        Niko Reyes
        Ines Falk
        Cal Dunmore
        Priya Hale
        Otis Brand
        Freya Lund
        Marco Vitti
        June Okafor
        Hank Ridley
        Zara Quill
        Emil Strand
        Rosa Delgado
        Finn Gallagher
        Tess Marlow
        Yuki Arai
        Dev Patel
        Lena Kovac
        Sol Ibarra
        Wes Colton
        Nadia Roux
        Aldo Ferri
        Kira Stone
        Ben Achebe
        Vera Lindqvist
        """;
}
