/*
 * Turns a furniture record into a placed, listed object in the room. CreateFurnitureFromNetData
 * drives it: it refuses unusable records, clears old curtains, loads a template or makes a
 * primitive, and sets the pose. It then sets up the obstacle, layer and editor component, and only
 * after the overlap search adds the piece to generatedFurnitureList. That search relies on two
 * fields shared with the placement code: _pieceBeingBuilt, set just around the search, and
 * _buildFootprints, which is non-null only while a whole list is being built.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Building one piece from its record: template or placeholder, standing on the floor or hung on its wall,
// with its obstacle, layer and editor component, pushed off other floor pieces, and listed.
public sealed partial class RoomManager
{
    private const string FurnitureParentName = "GeneratedFurniture";
    private const int LightProbeUsageMode = 3;

    /// <summary>Builds the piece a record describes and appends it to the list; null when the record is refused.</summary>
    public FurnitureInstance? CreateFurnitureFromNetData(FurnitureNetData? data)
    {
        // All refusals come before the curtain removal below, so a refused curtain record leaves
        // the curtain already in the room untouched.
        if (data is null) return null;
        if (string.IsNullOrEmpty(data.id))
        {
            Log.Warning($"[RoomManager] Skip furniture without id: type={data.typeName}");
            return null;
        }
        if (!data.isInScene)
        {
            Log.Info($"[RoomManager] Skip furniture not in scene: id={data.id}, type={data.typeName}");
            return null;
        }
        if (string.IsNullOrEmpty(data.typeName))
        {
            Log.Warning($"[RoomManager] Skip furniture without typeName: id={data.id}");
            return null;
        }
        // Must run before the piece exists: the scene sweep matches by name and could otherwise
        // destroy the curtain being built.
        RemoveExistingCurtainsBeforeGenerate(data);
        EnsureFurnitureParent();

        var input = data.GetPosition();
        var scale = NonZeroScale(data.GetScale());
        var wall = IsFurnitureALayerData(data);
        var template = LoadFurnitureTemplate(data, out var refused);
        var groundTop = GetGroundTopY();

        GameObject piece;
        if (template is not null)
        {
            // The record carries a single angle. Floor pieces turn by it about the vertical axis;
            // for wall pieces the same value goes into the x angle.
            var rotation = wall ? QuaternionX.Euler(data.rotationY, 0f, 0f) : QuaternionX.Euler(0f, data.rotationY, 0f);
            piece = Instantiate(template, input, rotation, furnitureParent);
            piece.Transform.LocalScale = scale;
        }
        else
        {
            // A refused template was already reported by LoadFurnitureTemplate, and a record
            // without a path never asked for one, so neither is logged here as missing.
            if (!string.IsNullOrEmpty(data.prefabPath) && !refused)
                Log.Warning($"[RoomManager] Template missing, building placeholder: id={data.id}, prefabPath={data.prefabPath}");
            // The placeholder always comes back turned about y, so a wall piece has its rotation
            // replaced on the next line.
            piece = CreatePlaceholderFromNetData(data, input, data.rotationY);
            if (wall) piece.Transform.Rotation = QuaternionX.Euler(data.rotationY, 0f, 0f);
        }
        var instantiated = piece.Transform.Position;

        // Floor pieces ignore the record's height and rest their lowest point on the ground. With
        // the ground at 0.02, a pivot 0.5 above the bottom and a y scale of 2, the pivot goes to
        // 0.02 + 0.5 * 2 = 1.02. Abs keeps a mirrored piece from being sunk below the floor. Wall
        // pieces keep the position they were created with.
        if (!wall)
        {
            // The pivot distance is in the piece's own units; the piece's scale carries it into metres.
            var y = groundTop + (GetPivotToBottomDistance(piece) * MathF.Abs(piece.Transform.LossyScale.Y));
            // No physics sync per piece: colliders read their moved transforms when asked, and a sync walks
            // every collider of the room, which made a big build grow with the square of its pieces.
            piece.Transform.Position = new Vector3(data.posX, y, data.posZ);
            ValidateGroundPlacement(piece);
            WarnIfOutsideFloor(data, piece);
        }

        ApplyLightProbeUsage(piece);
        LogRootCollider(piece);
        ConfigureFurnitureNavMeshObstacle(piece, data);
        piece.Name = "Furniture_" + data.id + "_" + data.typeName;
        ApplyFurnitureLayer(piece, wall);

        // localScale keeps the record's own value, even where the piece was built at scale one
        // because that value was near zero.
        var instance = new FurnitureInstance
        {
            id = data.id,
            typeName = data.typeName,
            categoryCode = data.categoryCode,
            categoryName = data.categoryName,
            prefabPath = data.prefabPath,
            primitiveType = data.primitiveType,
            localScale = data.GetScale(),
            gameObject = piece,
        };
        // Has to precede the overlap search: the piece is not listed yet, so the search learns
        // from the editor's placement surface whether it blocks the floor.
        instance.moveComponent = PrepareEditor(piece, data.id, wall);

        // During a list build this mark lets the search use the kept footprints instead of
        // collecting every blocker again. The finally clears it even if the search throws, so no
        // later search mistakes this piece for one under construction.
        _pieceBeingBuilt = piece;
        try
        {
            // When no free spot is found the piece stays where it is, overlapping, and is still
            // listed and returned.
            if (TryResolveGeneratedFurnitureBlockPosition(data, piece, out var resolved)) piece.Transform.Position = resolved;
        }
        finally
        {
            _pieceBeingBuilt = null;
        }
        var grounded = piece.Transform.Position;
        generatedFurnitureList.Add(instance);
        // Kept only now that the position is final, because later pieces of the same build are
        // tested against this box and it is not read again from the piece.
        if (_buildFootprints is not null) KeepBuildFootprint(instance);
        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug($"[RoomManager][FurnitureGenerateTrace] id={data.id}, type={data.typeName}, input={FormatVector(input, "F3")}, "
                + $"instantiated={FormatVector(instantiated)}, grounded={FormatVector(grounded)}, final={FormatVector(piece.Transform.Position)}, prefabPath={data.prefabPath}");
        }
        return instance;
    }

    /// <summary>A primitive of the record's shape (a cube when the text is no shape) standing in for a missing template.</summary>
    public GameObject CreatePlaceholderFromNetData(FurnitureNetData data, Vector3 position, float rotationY)
    {
        ArgumentNullException.ThrowIfNull(data);
        EnsureFurnitureParent();
        var placeholder = GameObject.CreatePrimitive(ParsePrimitiveType(data.primitiveType), World);
        placeholder.Name = "Placeholder_" + data.id;
        placeholder.Transform.SetParent(furnitureParent, false);
        placeholder.Transform.SetPositionAndRotation(position, QuaternionX.Euler(0f, rotationY, 0f));
        placeholder.Transform.LocalScale = NonZeroScale(data.GetScale());
        // PrepareEditor later finds and reuses this component when the placeholder is part of a
        // normal build.
        if (placeholder.GetComponent<EditRoomMoveObject>() is null) placeholder.AddComponent<EditRoomMoveObject>();
        return placeholder;
    }

    /// <summary>
    /// A room holds one curtain: before a curtain is built, every listed curtain and every curtain-named scene
    /// object (unless its parent is curtain-named too, as it goes with the parent) is destroyed.
    /// </summary>
    public void RemoveExistingCurtainsBeforeGenerate(FurnitureNetData? data)
    {
        if (!IsCurtainData(data)) return;
        var destroyed = new HashSet<GameObject>();
        var unlisted = false;
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = generatedFurnitureList.Count - 1; i >= 0; i--)
        {
            var instance = generatedFurnitureList[i];
            if (!IsCurtainInstance(instance)) continue;
            // Add returns false for an object listed twice, so it is destroyed and counted once
            // while both entries leave the list.
            if (instance.gameObject is { IsDestroyed: false } go && destroyed.Add(go)) Destroy(go);
            generatedFurnitureList.RemoveAt(i);
            unlisted = true;
        }
        // Within a list build, a removed curtain's kept footprint would go on blocking later
        // pieces, so the grid is refilled from the remaining list.
        if (unlisted) RefreshBuildFootprints();
        var removedFromList = destroyed.Count;
        var sceneCount = 0;
        foreach (var go in World.Objects)
        {
            if (go.IsDestroyed || destroyed.Contains(go) || IsUnderAny(go, destroyed) || !IsCurtainValue(go.Name)) continue;
            // Only the direct parent is checked. A curtain-named object beneath a differently
            // named child of a curtain does not take this exit.
            if (go.Transform.Parent is { } parent && IsCurtainValue(parent.GameObject.Name)) continue;
            Destroy(go);
            sceneCount++;
        }
        var count = removedFromList + sceneCount;
        if (count > 0) Log.Info($"[RoomManager] Removed existing curtain objects before generation: count={count}, id={data!.id}");
    }

    /// <summary>The record's template when it is a furniture template; null (and <paramref name="refused"/> when it was not furniture) otherwise.</summary>
    private GameObject? LoadFurnitureTemplate(FurnitureNetData data, out bool refused)
    {
        // Stays false when nothing could be loaded, which lets the caller tell a missing template
        // from a rejected one.
        refused = false;
        var template = LoadOwnPrefab(data.prefabPath);
        if (template is null || FurnitureTemplateRule.IsFurnitureTemplate(template, out var refusal)) return template;
        refused = true;
        Log.Warning($"[RoomManager] Not a furniture template, building placeholder: id={data.id}, prefabPath={data.prefabPath}, {refusal}");
        return null;
    }

    /// <summary>
    /// Recreates the holder if it was destroyed. Parenting without keeping the world pose leaves it
    /// at the manager's own origin, rotation and scale.
    /// </summary>
    private void EnsureFurnitureParent()
    {
        if (furnitureParent is not null && !furnitureParent.IsDestroyed) return;
        var parent = new GameObject(FurnitureParentName, World);
        parent.Transform.SetParent(Transform, false);
        furnitureParent = parent.Transform;
    }

    /// <summary>
    /// Tests the squared length, so only vectors shorter than 0.00001 become one: (0, 0, 0) gives
    /// (1, 1, 1), while (0, 0.5, 0) passes unchanged.
    /// </summary>
    private static Vector3 NonZeroScale(Vector3 scale) => scale.LengthSquared() < 1e-10f ? Vector3.One : scale;

    /// <summary>
    /// Starts at the parent, so an object that is itself a root does not count; the caller tests
    /// that separately.
    /// </summary>
    private static bool IsUnderAny(GameObject go, HashSet<GameObject> roots)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (roots.Contains(t.GameObject)) return true;
        return false;
    }

    /// <summary>
    /// Only reports; the piece is not moved. It runs before the overlap search, so it judges the
    /// position the record asked for.
    /// </summary>
    private void WarnIfOutsideFloor(FurnitureNetData data, GameObject piece)
    {
        if (!TryGetGroundFloorBounds(out var floor)) return;
        var bounds = HierarchyBounds.FirstCollider(piece) is { } collider ? collider.Bounds : GetRendererBounds(piece);
        if (FloorGeometry.IsInsideOnXZ(bounds, floor)) return;
        Log.Warning($"[RoomManager] Generated furniture is outside floor bounds; keeping catalog/backend XZ. id={data.id}, type={data.typeName}, "
            + $"furnitureBounds={FormatBounds(bounds)}, floorBounds={FormatBounds(floor)}");
    }

    /// <summary>
    /// Inactive renderers are included, so parts switched on later have the setting too. The light
    /// count serves only the debug line and is skipped when that level is off.
    /// </summary>
    private void ApplyLightProbeUsage(GameObject piece)
    {
        var renderers = piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var renderer in renderers) renderer.LightProbeUsage = LightProbeUsageMode;
        if (!Log.IsEnabled(LogLevel.Debug)) return;
        var directional = 0;
        foreach (var light in Light.InWorld(World))
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled) directional++;
        // The renderer has no light-probe groups; probes fall back to the scene's ambient and direct light.
        Log.Debug($"[RoomManager] Light probe usage set: {piece.Name}, renderers={renderers.Count}, lightProbeGroups=0, directionalLights={directional}");
    }

    /// <summary>
    /// Looks at the root alone: a piece whose colliders all sit on children is logged as an error,
    /// yet building continues.
    /// </summary>
    private static void LogRootCollider(GameObject piece)
    {
        if (piece.GetComponent<Collider>() is not { } collider)
            Log.Error($"[RoomManager] Furniture has no collider on its root: {piece.Name}");
        else if (Log.IsEnabled(LogLevel.Debug))
            Log.Debug($"[RoomManager] Furniture collider: {piece.Name}, type={collider.GetType().Name}, size={FormatVector(collider.Bounds.Size)}");
    }

    /// <summary>
    /// Wall pieces take the wall layer when the project defines it, otherwise the general furniture
    /// layer. A result of 0 or below is not applied, so the piece keeps the layers it came with.
    /// </summary>
    private void ApplyFurnitureLayer(GameObject piece, bool wall)
    {
        var layer = furnitureLayer;
        if (wall)
        {
            var wallLayer = LayerMask.NameToLayer(FurnitureALayerName);
            if (wallLayer >= 0) layer = wallLayer;
            else Log.Warning($"[RoomManager] Layer {FurnitureALayerName} missing; wall furniture keeps layer {furnitureLayer}: {piece.Name}");
        }
        if (layer <= 0)
        {
            Log.Warning($"[RoomManager] Furniture layer not configured ({layer}); layer not applied: {piece.Name}");
            return;
        }
        SetLayerRecursively(piece, layer);
    }

    private static EditRoomMoveObject PrepareEditor(GameObject piece, string id, bool wall)
    {
        var editor = piece.GetComponent<EditRoomMoveObject>() ?? piece.AddComponent<EditRoomMoveObject>();
        editor.SetFurnitureId(id);
        editor.SetPlacementSurface(wall ? FurniturePlacementSurface.Wall : FurniturePlacementSurface.Floor);
        var groundLayer = LayerMask.NameToLayer(GroundLayerName);
        // The editor takes a bit mask, not an index: layer 6 becomes 1 << 6 = 64. A missing layer
        // gives a negative index, and the editor's mask is then left alone.
        if (groundLayer >= 0) editor.SetGroundLayer(1 << groundLayer);
        return editor;
    }
}
