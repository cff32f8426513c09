using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The menu's skin showroom: 22 models in a row, each on its own stand with a "ParentCamera" point in
/// front of it, the follow camera and the swipe object.
/// </summary>
public static class ShowroomBuilder
{
    public const float Spacing = 4f;

    /// <summary>Body and trim colours of skins 0 to 21.</summary>
    public static readonly (Color body, Color trim)[] SkinColors =
    {
        (Color.Hex("#E53935"), Color.Hex("#FFCDD2")), (Color.Hex("#1E88E5"), Color.Hex("#BBDEFB")),
        (Color.Hex("#43A047"), Color.Hex("#C8E6C9")), (Color.Hex("#FDD835"), Color.Hex("#6D4C41")),
        (Color.Hex("#8E24AA"), Color.Hex("#E1BEE7")), (Color.Hex("#FB8C00"), Color.Hex("#FFE0B2")),
        (Color.Hex("#00ACC1"), Color.Hex("#006064")), (Color.Hex("#F06292"), Color.Hex("#880E4F")),
        (Color.Hex("#6D4C41"), Color.Hex("#D7CCC8")), (Color.Hex("#546E7A"), Color.Hex("#ECEFF1")),
        (Color.Hex("#212121"), Color.Hex("#FFD600")), (Color.Hex("#FAFAFA"), Color.Hex("#1565C0")),
        (Color.Hex("#C0CA33"), Color.Hex("#33691E")), (Color.Hex("#5E35B1"), Color.Hex("#FFAB00")),
        (Color.Hex("#00897B"), Color.Hex("#FFEB3B")), (Color.Hex("#D81B60"), Color.Hex("#FFFFFF")),
        (Color.Hex("#3949AB"), Color.Hex("#FF7043")), (Color.Hex("#7CB342"), Color.Hex("#4E342E")),
        (Color.Hex("#FFB300"), Color.Hex("#B71C1C")), (Color.Hex("#90A4AE"), Color.Hex("#263238")),
        (Color.Hex("#B39DDB"), Color.Hex("#311B92")), (Color.Hex("#FFD700"), Color.Hex("#FFF8E1")),
    };

    public static SkinMainMenu Build(GameEngine engine)
    {
        var cameraObj = new GameObject(engine, "MainCamera");
        var camera = cameraObj.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.skyTop = new Color(0.16f, 0.22f, 0.4f);
        camera.skyBottom = new Color(0.55f, 0.62f, 0.8f);
        var follow = cameraObj.AddComponent<CameraFollow>();
        follow.typeTarget = TypeTarget.PlayerMainMenu;

        var lightObj = new GameObject(engine, "Light");
        lightObj.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        lightObj.AddComponent<Light>().intensity = 1.1f;

        var floor = new GameObject(engine, "Floor");
        floor.transform.position = new Vector3(Spacing * (SkinMainMenu.SkinCount - 1) / 2f, -0.4f, 0f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.mesh = ShowroomMeshes.Disc(Spacing * SkinMainMenu.SkinCount / 2f + 6f);
        floorRenderer.material = new Material(new Color(0.22f, 0.26f, 0.36f)) { specular = 0.05f };

        var listSkin = new GameObject(engine, "ListSkin");
        var pawn = ShowroomMeshes.Pawn();
        var stand = ShowroomMeshes.Stand();
        var standMaterial = new Material(new Color(0.85f, 0.86f, 0.9f)) { specular = 0.4f };
        for (int i = 0; i < SkinMainMenu.SkinCount; i++) BuildSkin(listSkin.transform, i, pawn, stand, standMaterial);

        // The camera starts at the chosen skin's point; the glide takes over from there.
        int chosen = Math.Clamp(engine.Store.GetInt("IDSkinBody"), 0, SkinMainMenu.SkinCount - 1);
        var start = listSkin.transform.GetChild(chosen).Find("ParentCamera");
        cameraObj.transform.position = start.position + new Vector3(0f, 0.6f, -2f);
        cameraObj.transform.rotation = start.rotation;

        var swipeObj = new GameObject(engine, "SkinMainMenu");
        swipeObj.AddComponent<Swipe>();
        var showroom = swipeObj.AddComponent<SkinMainMenu>();
        showroom.listSkin = listSkin.transform;
        showroom.cameraFollow = follow;
        return showroom;
    }

    private static void BuildSkin(Transform listSkin, int index, Mesh pawn, Mesh stand, Material standMaterial)
    {
        var skin = new GameObject("Skin" + index, listSkin);
        skin.transform.localPosition = new Vector3(index * Spacing, 0f, 0f);

        var point = new GameObject("ParentCamera", skin.transform);
        point.transform.localPosition = new Vector3(0f, 1.7f, -5.6f);
        point.transform.LookAt(skin.transform.position + new Vector3(0f, 0.85f, 0f));

        var standObj = new GameObject("Stand", skin.transform);
        var standRenderer = standObj.AddComponent<MeshRenderer>();
        standRenderer.mesh = stand;
        standRenderer.material = standMaterial;

        var model = new GameObject("Model", skin.transform);
        model.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        model.AddComponent<RotateObject>().speed = 40f;
        var (body, trim) = SkinColors[index];
        var bodyRenderer = model.AddComponent<MeshRenderer>();
        bodyRenderer.mesh = pawn;
        bodyRenderer.material = new Material(body) { specular = 0.5f, shininess = 40f };
        // A ring of the trim colour at the collar tells skins of close colours apart.
        var collar = new GameObject("Trim", model.transform);
        var collarRenderer = collar.AddComponent<MeshRenderer>();
        collarRenderer.mesh = ShowroomMeshes.Lathe("Collar", new List<Vector2>
        {
            new(0.2f, 0.8f), new(0.3f, 0.83f), new(0.3f, 0.89f), new(0.2f, 0.92f),
        });
        collarRenderer.material = new Material(trim) { specular = 0.6f };
    }
}
