-- The bag's sort dropdown and a marker that follows a world object circling in front of the game camera (a lap
-- every twelve seconds).
-- The dropdown opens its list over a blocker (upwards, the screen's lower edge being close) and fades it in
-- and out; the marker is placed each frame by the follow manager through the game and UI cameras.

local M = {}

local VIEW_PATH = "ui/bag/bagextras3.assetbundle"
local SORTS = { "默认排序", "按名称", "按数量", "按品质" }
local DISTANCE = 20     -- world units in front of the camera
local RADIUS = 2.2      -- of the circle the object moves on
local LAP = 240         -- frames for one lap of the circle
local REST = 480        -- frames the object then rests at its start before the next lap

local item = nil
local root = nil
local bagRoot = nil
local target = nil
local marker = nil
local camera = nil
local angle = 0
local frame = 0

local function Status(text)
    local status = bagRoot ~= nil and UIObjectTools.FindInChild("Text", bagRoot, "info/content/status") or nil
    if status ~= nil then status.text = text end
    print("[Bag] " .. text)
end

-- The world object's place on its circle, in the camera's own right/up plane.
local function MoveTarget()
    if target == nil or camera == nil then return end
    local ct = camera.transform
    local p, f, r, u = ct.position, ct.forward, ct.right, ct.up
    local x, y = math.cos(angle) * RADIUS, math.sin(angle) * RADIUS
    target.transform.position = Vector3(
        p.x + f.x * DISTANCE + r.x * x + u.x * y,
        p.y + f.y * DISTANCE + r.y * x + u.y * y,
        p.z + f.z * DISTANCE + r.z * x + u.z * y)
end

local function BindDropdown()
    local dropdown = UIObjectTools.FindInChild("GameEngine.UI.DropdownEx", root, "sort")
    if dropdown == nil then return end
    dropdown.template = UIObjectTools.FindChild(root, "sort/Template").transform
    dropdown.captionText = UIObjectTools.FindInChild("Text", root, "sort/label")
    dropdown.itemText = UIObjectTools.FindInChild("Text", root, "sort/Template/Content/Item/Item Label")
    dropdown:ResetRootCanvas(root)
    dropdown:SetOptions(SORTS)
    dropdown.onValueChanged:AddListener(function(i) Status("排序：" .. SORTS[i + 1]) end)
    dropdown.onClick:AddListener(function() print("[Bag] sort list opened") end)
end

local function OnLoaded(go)
    if go == nil or bagRoot == nil then return end
    root = go
    root.transform:SetParent(bagRoot.transform, false)
    -- Its own canvas above the bag (made once it is in place), so that the list and its blocker are ordered from here.
    UIObjectTools.AddMissingComponent(root, "Canvas")
    UIObjectTools.AddMissingComponent(root, "UIRaycaster")
    local bagCanvas = bagRoot:GetComponent("Canvas")
    local depth = UIObjectTools.AddMissingComponent(root, "GameEngine.UI.CanvasDepth")
    depth:Init(1, (bagCanvas ~= nil and bagCanvas.sortingOrder or 0) + 10, "Default", true, nil)
    BindDropdown()
    target = UIObjectTools.FindChild(root, "target")
    marker = UIObjectTools.FindChild(root, "marker")
    camera = UIFollowTargetMgr.instance:GetGameCamera()
    MoveTarget()
    if marker ~= nil and target ~= nil then
        UIFollowTargetMgr.instance:BindWorldObj(marker, target, 0, 0, 0, false, 0, 0, 0, nil, nil)
    end
end

function M.Attach(parent, ctx)
    bagRoot = parent
    angle, frame = 0, 0
    item = LoadUIItem(VIEW_PATH, OnLoaded, function() print("[Bag] the bag extras failed to load") end, nil)
    item:StartLoad(false)
end

-- A lap, then a rest, counted in frames (one step a frame whatever its length).
function M.Update(dt)
    frame = (frame + 1) % (LAP + REST)
    angle = frame < LAP and frame / LAP * 2 * math.pi or 0
    MoveTarget()
end

function M.Detach()
    if marker ~= nil then UIFollowTargetMgr.instance:UnBind(marker) end
    if item ~= nil then item:Dispose() end
    item, root, bagRoot, target, marker, camera = nil, nil, nil, nil, nil, nil
end

return M
