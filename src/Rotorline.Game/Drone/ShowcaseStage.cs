using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The main menu's showcase stage: a round landing deck with a glowing rim and a landing ring, lamps round
/// its edge, the showcase room on top (the drone hovers above the ring) and the camera set up to go round it.
/// <code>
/// DroneStage          DroneStageRoom
///   DroneDisplay      where the drone hovers, facing the camera's first view
///   CamPivot          what the camera goes round and looks at, a little above the drone
///   Deck              the platform's meshes
///   StageLight        a soft light over the deck
/// </code>
/// </summary>
public static class ShowcaseStage
{
    public const float DeckRadius = 8f;
    public const float DeckTop = 1.4f;
    public const float HoverHeight = 3.6f;
    public const float PivotAboveDrone = 1.6f;

    /// <summary>Where the camera starts, from the pivot: in front of the drone and to its left, looking down a little, up the valley.</summary>
    public static readonly Vector3 CameraOffset = new(-12f, 3f, -16.5f);

    /// <summary>The drone faces the camera's side of the stage, its nose a little to the camera's right.</summary>
    public const float DroneYaw = 200f;

    private static readonly Color Slate = Color.FromBytes(58, 66, 84);
    private static readonly Color Deck = Color.FromBytes(96, 106, 128);
    private static readonly Color Rim = Color.FromBytes(255, 156, 28);
    private static readonly Color Ring = Color.FromBytes(86, 170, 238);
    private static readonly Color Lamp = Color.FromBytes(255, 214, 120);

    /// <summary>Builds the stage at <paramref name="at"/> (on the ground) in the active scene and places <paramref name="camera"/> to view it.</summary>
    public static DroneStageRoom Build(Vector3 at, Camera? camera)
    {
        var stage = new GameObject("DroneStage");
        stage.Transform.Position = at;
        var display = new GameObject("DroneDisplay", stage.Transform);
        display.Transform.LocalPosition = new Vector3(0f, DeckTop + HoverHeight, 0f);
        display.Transform.LocalRotation = VectorMath.Euler(0f, DroneYaw, 0f);
        var pivot = new GameObject("CamPivot", stage.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, DeckTop + HoverHeight + PivotAboveDrone, 0f);

        var deck = new GameObject("Deck", stage.Transform);
        Piece(deck, "Base", Mesh.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(DeckRadius * 2.15f, 1f, DeckRadius * 2.15f), Slate);
        Piece(deck, "Rim", Mesh.Cylinder, new Vector3(0f, 1.05f, 0f), new Vector3(DeckRadius * 2.2f, 0.3f, DeckRadius * 2.2f), Rim, glow: true);
        Piece(deck, "Top", Mesh.Cylinder, new Vector3(0f, DeckTop - 0.15f, 0f), new Vector3(DeckRadius * 2f, 0.3f, DeckRadius * 2f), Deck);
        Piece(deck, "LandingRing", DroneTemplates.Ring, new Vector3(0f, DeckTop + 0.03f, 0f), new Vector3(11f, 0.06f, 11f), Ring, glow: true);
        Piece(deck, "Spot", Mesh.Cylinder, new Vector3(0f, DeckTop + 0.02f, 0f), new Vector3(2.2f, 0.04f, 2.2f), Ring, glow: true);
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8f;
            var p = new Vector3(MathF.Sin(a) * (DeckRadius - 0.7f), DeckTop + 0.12f, MathF.Cos(a) * (DeckRadius - 0.7f));
            Piece(deck, "Lamp" + i, Mesh.Cylinder, p, new Vector3(0.7f, 0.2f, 0.7f), Lamp, glow: true);
        }

        var lightGo = new GameObject("StageLight", stage.Transform);
        lightGo.Transform.LocalPosition = new Vector3(0f, 16f, -2f);
        var light = lightGo.AddComponent<Light>();
        light.Type = Engine.LightType.Point;
        light.Color = Color.FromBytes(255, 236, 205);
        light.Intensity = 0.55f;
        light.Range = 34f;

        var room = stage.AddComponent<DroneStageRoom>();
        room.DroneDisplayTransform = display.Transform;
        room.CamOrbitPviot = pivot.Transform;
        room.stageTopHeight = at.Y + DeckTop;
        room.stageRadius = DeckRadius;

        if (camera != null)
        {
            camera.Transform.Position = pivot.Transform.Position + CameraOffset;
            camera.Transform.LookAt(pivot.Transform.Position);
            camera.LensShift = room.idleLensShift;
        }
        return room;
    }

    private static MeshRenderer Piece(GameObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color colour, bool glow = false)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        if (glow) r.SetFloat(MeshRenderer.EmissionFloat, 1f);
        return r;
    }
}
