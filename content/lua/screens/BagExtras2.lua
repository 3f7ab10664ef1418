-- The bag's top-right corner: a minimap of islands whose regions open through the region mask (some at once,
-- one fading in; a tap on the map fades in the next), a parallax strip scrolling under a clipping mask, and a
-- round help button (its transparent corners let taps through) that opens a tip closed by a press outside it.

local M = {}

local VIEW_PATH = "ui/bag/bagextras2.assetbundle"
local OPEN_AT_ONCE = { 6, 7, 10, 11 }
local STRIP_STEP = 0.5      -- pixels per frame of the front layer
local PAN_STEP = 0.004      -- radians per frame of the map window's wander
local PAN_RADIUS = 25       -- how far the map window wanders, in map units

local item = nil
local root = nil
local map = nil
local strip = nil
local mapview = nil
local nextRegion = 1
local elapsed = 0

local function Find(typeName, path)
    return UIObjectTools.FindInChild(typeName, root, path)
end

-- Regions in the order a tap opens them: first the ones beside the open middle, inside the window.
local OPEN_ORDER = { 5, 8, 9, 12, 1, 2, 3, 4, 13, 14, 15, 16 }

local function OpenNext()
    if map == nil or nextRegion > #OPEN_ORDER then return end
    local id = OPEN_ORDER[nextRegion]
    nextRegion = nextRegion + 1
    map:MapBeginOpen(id)
    print("[BagExtras2] region " .. id .. " opening")
end

-- Every frame: the strip scrolls and the map window wanders slowly around the middle of the sea.
local function Step(go)
    elapsed = elapsed + 1
    if strip ~= nil then strip:ChangePixelPos(STRIP_STEP) end
    if mapview ~= nil then
        local a = elapsed * PAN_STEP
        GameObjectHelper.anchoredPosition(mapview, math.sin(a) * PAN_RADIUS, math.cos(a) * PAN_RADIUS * 0.5 - PAN_RADIUS * 0.5)
    end
end

local function Bind()
    map = Find("GameEngine.UI.UIMinimapComp", "minimap")
    strip = Find("GameEngine.UI.UIRawImageLoopGroup", "strip")
    mapview = Find("RectTransform", "minimap/mapview")
    if map ~= nil then
        map:MapArrayOpen(OPEN_AT_ONCE)
        OpenNext()
    end
    local catcher = Find("GameEngine.UI.UButton", "minimap/catcher")
    if catcher ~= nil then catcher.onClick:AddListener(OpenNext) end
    local tip = UIObjectTools.FindChild(root, "tip")
    local help = Find("GameEngine.UI.UButton", "help")
    if help ~= nil and tip ~= nil then
        help.onClick:AddListener(function() tip:SetActive(true) end)
    end
    local listener = UIMonoEventListener.Get(root)
    if listener ~= nil then listener.UpdateMono = Step end
end

function M.Attach(parent, ctx)
    item = LoadUIItem(VIEW_PATH, function(go)
        if go == nil then return end
        root = go
        if parent ~= nil then root.transform:SetParent(parent.transform, false) end
        Bind()
        print("[BagExtras2] minimap, strip and tip shown")
    end, function() print("[BagExtras2] the view failed to load") end, nil)
    item:StartLoad(false)
end

function M.Detach()
    if item ~= nil then item:Dispose() end
    item = nil
    root = nil
    map = nil
    strip = nil
    mapview = nil
    nextRegion = 1
    elapsed = 0
end

return M
