using System.Numerics;
using SchoolBus.Platform;
using static SchoolBus.Scenes.Bus.BusShape;

namespace SchoolBus.Scenes.Bus;

/// <summary>The bus's meshes: the body with its windows, lights and signs, a wheel, a door leaf.</summary>
public static class BusModel
{
    private const float Skin = 0.004f;

    public static Mesh Body()
    {
        var m = new MeshBuilder("bus body");
        Shell(m);
        Windows(m);
        FrontEnd(m);
        RearEnd(m);
        Trim(m);
        Cab(m);
        return m.Mesh;
    }

    /// <summary>What the driver sees of the cab: the dashboard, the pillars and the header round the windscreen.</summary>
    private static void Cab(MeshBuilder m)
    {
        float inside = Side - 0.08f, glass = CabinFront - 0.06f;
        // a low dashboard, so the road shows over it; the gauges stand on it before the driver
        m.Box(new Vector3(0, 1.62f, glass - 0.25f), new Vector3(2 * inside, 0.22f, 0.5f), BusPaint.Dash);
        // corner pillars thin enough to see past, and no middle one: the windscreen is one pane
        foreach (float x in new[] { -inside + 0.02f, inside - 0.02f })
            m.Box(new Vector3(x, 2.25f, glass), new Vector3(0.035f, 1.1f, 0.05f), BusPaint.Dash);
        m.Box(new Vector3(0, 2.86f, glass), new Vector3(2 * inside, 0.3f, 0.05f), BusPaint.Dash);
    }

    /// <summary>The panels: window band and roof over the whole cabin, the lower band broken by the wheel arches.</summary>
    private static void Shell(MeshBuilder m)
    {
        float cabin = CabinFront - Rear;
        m.Box(new Vector3(0, (Waist + Height) / 2, Rear + cabin / 2), new Vector3(Width, Height - Waist, cabin), BusPaint.Yellow, top: BusPaint.Roof);
        float rearArch = RearAxle - ArchHalf, midStart = RearAxle + ArchHalf, frontArch = FrontAxle - ArchHalf;
        Band(m, Rear, rearArch, Width);
        Band(m, midStart, frontArch, Width);

        // engine hood in front of the cabin, its lower part cut away over the front wheels
        float hoodWidth = Width - 0.2f, hoodTop = 1.65f;
        m.Box(new Vector3(0, (Waist + hoodTop) / 2, (CabinFront + Front) / 2), new Vector3(hoodWidth, hoodTop - Waist, Front - CabinFront), BusPaint.Yellow);
        Band(m, FrontAxle + ArchHalf, Front, hoodWidth);

        // dark wheel wells and the chassis under the body
        foreach (float axle in new[] { FrontAxle, RearAxle })
            m.Box(new Vector3(0, (Sill + Waist) / 2, axle), new Vector3(Width - 0.7f, Waist - Sill, ArchHalf * 2), BusPaint.Black);
        m.Box(new Vector3(0, 0.45f, 0), new Vector3(Width - 0.5f, 0.2f, Length - 0.6f), BusPaint.Black);
    }

    private static void Band(MeshBuilder m, float fromZ, float toZ, float width) =>
        m.Box(new Vector3(0, (Sill + Waist) / 2, (fromZ + toZ) / 2), new Vector3(width, Waist - Sill, toZ - fromZ), BusPaint.Yellow);

    private static void Windows(MeshBuilder m)
    {
        float mid = (WindowBottom + WindowTop) / 2, half = (WindowTop - WindowBottom) / 2;
        foreach (float side in new[] { -1f, 1f })
        {
            var normal = new Vector3(side, 0, 0);
            float x = side * (Side + Skin);
            // a black frame strip behind the row, then the panes
            m.Quad(new Vector3(x, mid, (Rear + 0.35f + CabinFront - 0.2f) / 2), new Vector3(0, 0, (CabinFront - Rear - 0.55f) / 2), new Vector3(0, half + 0.07f, 0), normal, BusPaint.Black);
            for (int i = 0; i < 8; i++)
            {
                float z = DoorMiddle - DoorWidth / 2 - 0.5f - i;
                m.Quad(new Vector3(x + side * Skin, mid, z), new Vector3(0, 0, 0.4f), new Vector3(0, half, 0), normal, BusPaint.Glass);
            }
            if (side < 0) // the driver's window
                m.Quad(new Vector3(x + side * Skin, mid, DoorMiddle + 0.05f), new Vector3(0, 0, 0.55f), new Vector3(0, half, 0), normal, BusPaint.Glass);
        }

        // the stairwell seen when the door folds open
        m.Quad(new Vector3(Side + 3 * Skin, (Sill + DoorTop) / 2, DoorMiddle), new Vector3(0, 0, DoorWidth / 2), new Vector3(0, (DoorTop - Sill) / 2, 0), Vector3.UnitX, BusPaint.Stairwell);
        m.Box(new Vector3(Side - 0.25f, 0.5f, DoorMiddle), new Vector3(0.5f, 0.12f, DoorWidth), BusPaint.Chrome);
    }

    private static void FrontEnd(MeshBuilder m)
    {
        var ahead = Vector3.UnitZ;
        float face = CabinFront + Skin;
        // windscreen in two panes
        foreach (float x in new[] { -0.58f, 0.58f })
            m.Quad(new Vector3(x, 2.2f, face), new Vector3(0.54f, 0, 0), new Vector3(0, 0.45f, 0), ahead, BusPaint.Glass);

        // the sign box over the windscreen, read from in front (right to left in bus space)
        m.Box(new Vector3(0, 2.84f, CabinFront + 0.05f), new Vector3(1.8f, 0.28f, 0.1f), BusPaint.Yellow);
        BlockLetters.Paint(m, "SCHOOL BUS", new Vector3(0, 2.84f, CabinFront + 0.1f + Skin), -Vector3.UnitX, ahead, 0.042f, BusPaint.Black);
        WarningLights(m, CabinFront + 0.06f);

        // grille, headlights, bumper
        m.Quad(new Vector3(0, 1.05f, Front + Skin), new Vector3(0.62f, 0, 0), new Vector3(0, 0.42f, 0), ahead, BusPaint.Black);
        for (int i = -3; i <= 3; i++)
            m.Quad(new Vector3(i * 0.17f, 1.05f, Front + 2 * Skin), new Vector3(0.025f, 0, 0), new Vector3(0, 0.38f, 0), ahead, BusPaint.Chrome);
        foreach (float x in new[] { -0.88f, 0.88f })
            m.Box(new Vector3(x, 1.2f, Front), new Vector3(0.3f, 0.24f, 0.08f), BusPaint.Headlight);
        m.Box(new Vector3(0, 0.62f, Front + 0.1f), new Vector3(Width - 0.05f, 0.3f, 0.2f), BusPaint.Black);

        // mirrors on short arms at the front corners
        foreach (float side in new[] { -1f, 1f })
        {
            m.Box(new Vector3(side * (Side + 0.12f), 2.45f, CabinFront - 0.05f), new Vector3(0.24f, 0.04f, 0.04f), BusPaint.Black);
            m.Box(new Vector3(side * (Side + 0.25f), 2.25f, CabinFront - 0.05f), new Vector3(0.08f, 0.42f, 0.2f), BusPaint.Black);
        }
    }

    private static void RearEnd(MeshBuilder m)
    {
        var behind = -Vector3.UnitZ;
        float face = Rear - Skin;
        // emergency door: a black outline, the yellow door, its two windows
        m.Quad(new Vector3(0, 1.66f, face), new Vector3(0.5f, 0, 0), new Vector3(0, 0.96f, 0), behind, BusPaint.Black);
        m.Quad(new Vector3(0, 1.66f, face - Skin), new Vector3(0.45f, 0, 0), new Vector3(0, 0.91f, 0), behind, BusPaint.Yellow);
        foreach (float x in new[] { -0.22f, 0.22f })
            m.Quad(new Vector3(x, 2.15f, face - 2 * Skin), new Vector3(0.18f, 0, 0), new Vector3(0, 0.34f, 0), behind, BusPaint.Glass);
        m.Box(new Vector3(0.3f, 1.5f, Rear - 0.02f), new Vector3(0.2f, 0.05f, 0.05f), BusPaint.Chrome);
        foreach (float x in new[] { -0.85f, 0.85f })
            m.Quad(new Vector3(x, 2.2f, face), new Vector3(0.25f, 0, 0), new Vector3(0, 0.36f, 0), behind, BusPaint.Glass);

        BlockLetters.Paint(m, "SCHOOL BUS", new Vector3(0, 2.8f, face), Vector3.UnitX, behind, 0.042f, BusPaint.Black);
        WarningLights(m, Rear - 0.03f);
        foreach (float x in new[] { -1.0f, 1.0f })
        {
            m.Box(new Vector3(x, 1.35f, Rear), new Vector3(0.24f, 0.24f, 0.08f), BusPaint.TailRed);
            m.Box(new Vector3(x, 1.05f, Rear), new Vector3(0.2f, 0.16f, 0.08f), BusPaint.WarningAmber);
        }
        m.Box(new Vector3(0, 0.62f, Rear - 0.1f), new Vector3(Width - 0.05f, 0.3f, 0.2f), BusPaint.Black);
    }

    /// <summary>The flashing reds at the outer corners and ambers beside them, high on an end face.</summary>
    private static void WarningLights(MeshBuilder m, float z)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            m.Box(new Vector3(side * 1.07f, 2.84f, z), new Vector3(0.2f, 0.2f, 0.1f), BusPaint.WarningRed);
            m.Box(new Vector3(side * 1.07f, 2.6f, z), new Vector3(0.16f, 0.14f, 0.1f), BusPaint.WarningAmber);
        }
    }

    /// <summary>Black rub rails along the sides, the stop arm, roof hatches.</summary>
    private static void Trim(MeshBuilder m)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var normal = new Vector3(side, 0, 0);
            float x = side * (Side + Skin);
            foreach (float y in new[] { 0.82f, Waist, 1.5f })
                Rail(m, x, y, normal, side);
            m.Quad(new Vector3(x, Sill + 0.05f, (Rear + CabinFront) / 2), new Vector3(0, 0, (CabinFront - Rear) / 2), new Vector3(0, 0.05f, 0), normal, BusPaint.Black);
        }

        // the stop arm folded against the driver's side, under the window behind the driver's
        var arm = new Vector3(-Side - 0.03f, 1.45f, 2.2f);
        m.Box(arm, new Vector3(0.04f, 0.46f, 0.46f), BusPaint.StopRed);
        m.Box(arm - new Vector3(0.022f, 0, 0), new Vector3(0.005f, 0.36f, 0.36f), Color.White);
        m.Box(arm - new Vector3(0.026f, 0, 0), new Vector3(0.005f, 0.3f, 0.3f), BusPaint.StopRed);

        foreach (float z in new[] { 1.5f, -2.5f })
            m.Box(new Vector3(0, Height + 0.03f, z), new Vector3(0.8f, 0.06f, 0.8f), BusPaint.Chrome);
    }

    private static void Rail(MeshBuilder m, float x, float y, Vector3 normal, float side)
    {
        // runs are broken at the wheel arches (low rail) and at the door (right side)
        var runs = new List<(float From, float To)>();
        float doorFront = DoorMiddle + DoorWidth / 2, doorRear = DoorMiddle - DoorWidth / 2;
        bool low = y < Waist - 0.01f;
        float end = side > 0 ? doorRear : CabinFront;
        if (low)
        {
            runs.Add((Rear, RearAxle - ArchHalf));
            runs.Add((RearAxle + ArchHalf, MathF.Min(end, FrontAxle - ArchHalf)));
        }
        else runs.Add((Rear, end));
        if (side > 0 && !low) runs.Add((doorFront, CabinFront));
        foreach (var (from, to) in runs)
            if (to > from)
                m.Quad(new Vector3(x + side * Skin, y, (from + to) / 2), new Vector3(0, 0, (to - from) / 2), new Vector3(0, 0.035f, 0), normal, BusPaint.Black);
    }

    /// <summary>A tyre with its hub, turning about x; wider for the rear pairs.</summary>
    public static Mesh Wheel(float width)
    {
        var m = new MeshBuilder("bus wheel");
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        m.Cylinder(Vector3.Zero, WheelRadius, width, BusPaint.Tyre, 16, axle);
        m.Cylinder(Vector3.Zero, WheelRadius * 0.58f, width + 0.02f, BusPaint.Hub, 12, axle);
        m.Cylinder(Vector3.Zero, WheelRadius * 0.2f, width + 0.06f, BusPaint.Black, 8, axle);
        // a spoke mark, so the roll can be seen
        m.Box(new Vector3(0, WheelRadius * 0.38f, 0), new Vector3(width + 0.04f, 0.06f, 0.06f), BusPaint.Black);
        return m.Mesh;
    }

    /// <summary>One glazed leaf of the folding door, hinged at its origin and reaching <paramref name="reach"/> along z.</summary>
    public static Mesh DoorLeaf(float reach)
    {
        var m = new MeshBuilder("bus door leaf");
        float w = MathF.Abs(reach), zMid = reach / 2;
        m.Box(new Vector3(0, (Sill + DoorTop) / 2, zMid), new Vector3(0.04f, DoorTop - Sill, w), BusPaint.Black);
        var outward = Vector3.UnitX;
        m.Quad(new Vector3(0.021f, 2.0f, zMid), new Vector3(0, 0, w / 2 - 0.05f), new Vector3(0, 0.58f, 0), outward, BusPaint.Glass);
        m.Quad(new Vector3(0.021f, 0.98f, zMid), new Vector3(0, 0, w / 2 - 0.05f), new Vector3(0, 0.3f, 0), outward, BusPaint.Glass);
        return m.Mesh;
    }
}
