using System.Numerics;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// Builds the shop's live preview in the game scene, far below the level where the main camera's far plane
/// never reaches: a cube from the runner's cube template and one figure per character skin spawned through
/// <see cref="RoleCtrl"/> from the object pools, each turning, and a camera of its own drawing them into a
/// picture that the shop's stage shows.
/// </summary>
public static class PreviewBuilder
{
    public static readonly Vector3 Origin = new(0f, -1000f, 0f);
    public const int PictureWidth = 600;
    public const int PictureHeight = 300;
    public const float TurnSpeed = 40f;

    public static RenderModeToUICtrl Build(RectTransform stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var root = new SceneObject("RenderModeToUI");
        root.SetActive(false);
        root.Transform.Position = Origin;
        var preview = root.AddComponent<RenderModeToUICtrl>();

        var cameraObject = new SceneObject("PreviewCamera", root.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.75f, -2.6f);
        cameraObject.Transform.LookAt(Origin + new Vector3(0f, 0.32f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 12f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask &= ~(1 << Layers.UI);
        camera.TargetTexture = new RenderTexture(PictureWidth, PictureHeight);

        var cube = new SceneObject("Cube", root.Transform);
        preview.Cube = cube;
        if (SceneCtrl.Instance?._PlayerCtrl?.FoodCubeBase is { } template)
        {
            var model = SceneObject.Instantiate(template);
            model.Transform.SetParent(cube.Transform, false);
            model.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            model.Transform.LocalScale = new Vector3(0.55f / MathF.Max(0.01f, SceneCtrl.Instance._FoodCubeWidth));
            model.AddComponent<ModeRotate>().Speed = TurnSpeed;
            preview.CubeSkin = model.GetComponent<CubeCtrl>();
            preview.CubeSkin?.IsKinematic(true);
            if (model.GetComponent<Collider>() is { } collider) collider.Enabled = false;
        }

        var role = new SceneObject("Role", root.Transform);
        preview.RoleScale = 4.2f;
        preview.Role = role;
        var skins = UserInfo.Instance?.GetCharacterSkins() ?? [];
        preview.ArrRoleSkin = new SceneObject?[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            var figure = new SceneObject("Role" + i, role.Transform);
            figure.AddComponent<ModeRotate>().Speed = TurnSpeed;
            var ctrl = figure.AddComponent<RoleCtrl>();
            ctrl.Init(SkinCatalog.CharacterPrefabId(skins[i].Id));
            ctrl.OnOpen();
            preview.ArrRoleSkin[i] = figure;
        }

        var picture = UiBuilder.CreateStretched("RawImage", stage.Transform).SceneObject.AddComponent<RawImage>();
        picture.Texture = camera.TargetTexture;
        picture.RaycastTarget = false;

        root.SetActive(true);
        return preview;
    }
}
