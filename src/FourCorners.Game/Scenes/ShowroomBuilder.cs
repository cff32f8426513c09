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

    public static SkinMainMenu Build(GameEngine engine)
    {
        var cameraObj = new GameObject(engine, "MainCamera");
        var camera = cameraObj.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.skyTop = new Color(0.16f, 0.22f, 0.4f);
        camera.skyBottom = new Color(0.55f, 0.62f, 0.8f);
        var follow = cameraObj.AddComponent<CameraFollow>();
        follow.typeTarget = TypeTarget.ShowroomPawn;

        var lightObj = new GameObject(engine, "Light");
        lightObj.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        lightObj.AddComponent<Light>().intensity = 1.1f;

        var floor = new GameObject(engine, "Floor");
        floor.transform.position = new Vector3(Spacing * (SkinMainMenu.SkinCount - 1) / 2f, -0.4f, 0f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.mesh = ShowroomMeshes.Disc(Spacing * SkinMainMenu.SkinCount / 2f + 6f);
        floorRenderer.material = new Material(new Color(0.22f, 0.26f, 0.36f)) { specular = 0.05f };
        // The floor only receives shadows: as a caster it would stretch the shadow map over all of it.
        floorRenderer.castShadows = false;

        var listSkin = new GameObject(engine, "ListSkin");
        var stand = ShowroomMeshes.Stand();
        var standMaterial = new Material(new Color(0.85f, 0.86f, 0.9f)) { specular = 0.4f };
        // The match's pawn templates are instantiated under a holder that is never active, so their
        // pawn behaviours never start; only their models are moved onto the stands.
        var workshop = new GameObject(engine, "PawnWorkshop");
        workshop.SetActive(false);
        var templates = PawnTemplates.CreateAll();
        for (int i = 0; i < SkinMainMenu.SkinCount; i++) BuildSkin(listSkin.transform, i, templates[i], workshop.transform, stand, standMaterial);
        engine.DestroyImmediate(workshop);

        // The camera starts at the chosen skin's point; the glide takes over from there.
        int chosen = Math.Clamp(engine.Profile.SelectedSkin, 0, SkinMainMenu.SkinCount - 1);
        var start = listSkin.transform.GetChild(chosen).Find("ParentCamera");
        cameraObj.transform.position = start!.position + new Vector3(0f, 0.6f, -2f);
        cameraObj.transform.rotation = start.rotation;

        var swipeObj = new GameObject(engine, "SkinMainMenu");
        swipeObj.AddComponent<Swipe>();
        var showroom = swipeObj.AddComponent<SkinMainMenu>();
        showroom.listSkin = listSkin.transform;
        showroom.cameraFollow = follow;
        return showroom;
    }

    private static void BuildSkin(Transform listSkin, int index, Template pawn, Transform workshop, Mesh stand, Material standMaterial)
    {
        var skin = new GameObject("Skin" + index, listSkin);
        skin.transform.localPosition = new Vector3(index * Spacing, 0f, 0f);

        var point = new GameObject("ParentCamera", skin.transform);
        // A little further back and aimed higher than the model's middle, so the tallest hat stays clear
        // of the banner and the profile bar at the top of the window.
        point.transform.localPosition = new Vector3(0f, 2.3f, -7f);
        point.transform.LookAt(skin.transform.position + new Vector3(0f, 1.55f, 0f));

        var standObj = new GameObject("Stand", skin.transform);
        var standRenderer = standObj.AddComponent<MeshRenderer>();
        standRenderer.mesh = stand;
        standRenderer.material = standMaterial;

        var copy = pawn.Instantiate(Vector3.Zero, Quaternion.Identity, workshop);
        var model = copy.transform.Find("Model");
        model!.SetParent(skin.transform);
        model.localPosition = Vector3.Zero;
        model.gameObject.AddComponent<RotateObject>().speed = 40f;
    }
}
