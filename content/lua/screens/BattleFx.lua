-- Battle effects of the UI: floating damage numbers through the floating-text manager. The battle screen
-- calls M.OnHit for each hit, M.SetCamera once with the camera that sees its units, and M.Update every frame
-- while it runs (so the numbers follow their units and rise); M.Clear when it closes.

local M = {}

local FLY_PATH = "ui/fly/fly.assetbundle"
local NORMAL, CRIT = 1, 2

local item = nil
local ready = false
local waiting = {}    -- hits that came before the floating-text view was there
local active = {}     -- fly texts on screen

local function Show(parentTransform, worldPos, damage, isCrit)
    local mgr = FlyTextMgr.Instance
    local fly = mgr:CreateFly(isCrit and CRIT or NORMAL, isCrit and 1 or 0, false)
    if fly == nil then return nil end
    local label = UIObjectTools.FindInChild("Text", fly:GetItemObject(), "label")
    if label ~= nil then
        label.text = tostring(math.floor(damage))
        label.color = isCrit and Color(1, 0.35, 0.2, 1) or Color(1, 1, 1, 1)
        label.fontSize = isCrit and 52 or 40
    end
    if parentTransform ~= nil then fly:SetBindTransform(parentTransform, Vector3(0, 0, 0)) end
    if worldPos ~= nil then fly:SetWorldPos(worldPos) end
    fly:Play()
    fly:UpdatePos()
    active[#active + 1] = fly
    return fly
end

local function OnLoaded(go)
    if go == nil then
        print("[BattleFx] the floating-text view is not a scene object")
        return
    end
    -- The manager finds its templates under "UIRoot/fly".
    go.name = "fly"
    local uiCamera = CameraUtils.GetUICamera()
    if uiCamera ~= nil then go.transform:SetParent(uiCamera.transform.parent, false)
    else print("[BattleFx] no UIRoot/UICamera; the floating text has no root") end
    local mgr = FlyTextMgr.Instance
    mgr:InitRoot()
    ready = true
    print("[BattleFx] floating text ready")
    for _, h in ipairs(waiting) do Show(h[1], h[2], h[3], h[4]) end
    waiting = {}
end

local function Load()
    if item ~= nil then return end
    item = LoadUIItem(FLY_PATH, OnLoaded, function() print("[BattleFx] the floating-text view failed to load") end, nil)
    item:StartLoad(false)
end

-- The cameras that see the units (world) and the floating-text canvas (ui, nil for an overlay canvas).
function M.SetCamera(world, ui)
    FlyTextMgr.Instance:SetCamera(world, ui)
end

-- A hit: a floating number over the unit (parentTransform, when given, is followed) or the world point.
function M.OnHit(parentTransform, worldPos, damage, isCrit)
    Load()
    if not ready then
        waiting[#waiting + 1] = { parentTransform, worldPos, damage, isCrit }
        return
    end
    Show(parentTransform, worldPos, damage, isCrit)
end

-- Every frame: numbers follow their units; finished ones go back to their pools.
function M.Update()
    local keep = {}
    for _, fly in ipairs(active) do
        if fly:IsPlayEnd() then fly:Dispose()
        else
            fly:UpdatePos()
            keep[#keep + 1] = fly
        end
    end
    active = keep
end

function M.Clear()
    for _, fly in ipairs(active) do fly:Dispose() end
    active = {}
    waiting = {}
end

function M.Count()
    return #active
end

return M
