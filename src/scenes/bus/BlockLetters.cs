using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Bus;

/// <summary>Painted capitals and digits from a 3×5 grid, for signs on meshes (the bus's "SCHOOL BUS", the speed limits).</summary>
public static class BlockLetters
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['S'] = ["###", "#..", "###", "..#", "###"],
        ['C'] = ["###", "#..", "#..", "#..", "###"],
        ['H'] = ["#.#", "#.#", "###", "#.#", "#.#"],
        ['O'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['L'] = ["#..", "#..", "#..", "#..", "###"],
        ['B'] = ["##.", "#.#", "##.", "#.#", "##."],
        ['U'] = ["#.#", "#.#", "#.#", "#.#", "###"],
        ['0'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['3'] = ["###", "..#", ".##", "..#", "###"],
        ['5'] = ["###", "#..", "###", "..#", "###"],
    };

    /// <summary>Width of a text in grid cells (three per letter and one between letters).</summary>
    public static int Cells(string text) => text.Length * 4 - 1;

    /// <summary>
    /// Paints <paramref name="text"/> centred on <paramref name="center"/>, reading along
    /// <paramref name="across"/>, on a face whose outward normal is <paramref name="normal"/>.
    /// Letters it has no grid for are left blank.
    /// </summary>
    public static void Paint(MeshBuilder mesh, string text, Vector3 center, Vector3 across, Vector3 normal, float cell, Color color)
    {
        var up = Vector3.Normalize(Vector3.Cross(normal, across));
        if (Vector3.Dot(up, Vector3.UnitY) < 0) up = -up;
        var start = center - across * (Cells(text) * cell / 2) + up * (2.5f * cell);
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var rows)) continue;
            for (int r = 0; r < rows.Length; r++)
            {
                int c = 0;
                while (c < 3)
                {
                    if (rows[r][c] != '#') { c++; continue; }
                    int run = c;
                    while (run < 3 && rows[r][run] == '#') run++;
                    float x0 = (i * 4 + c) * cell, x1 = (i * 4 + run) * cell;
                    var mid = start + across * ((x0 + x1) / 2) - up * ((r + 0.5f) * cell);
                    mesh.Quad(mid, across * ((x1 - x0) / 2), up * (cell / 2), normal, color);
                    c = run;
                }
            }
        }
    }
}
