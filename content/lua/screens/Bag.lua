-- The bag: a recycling list over 1,000 items (pooled cells on grid lines, only the covering ones exist),
-- a quick bar of item buttons that tell a double click from a click, a hold button whose long press adds
-- gold, a gold counter that counts up, and jumps to an item by index. Item pictures come from the
-- "Global_Main" atlas through the sprite manager; every button clicks through the sound manager.

local Bag = {}

local VIEW_PATH = "ui/bag/bagview.assetbundle"
local ITEM_COUNT = 1000
local ITEM_ATLAS = "Global_Main"
local ICONS = {
    "item_gem_0", "item_gem_1", "item_gem_2", "item_gem_3", "item_gem_4", "item_gem_5", "item_gem_6", "item_gem_7",
    "item_box_0", "item_box_1", "item_box_2", "item_box_3",
}
local NAMES = { "红宝石", "琥珀", "黄晶", "翡翠", "海蓝", "青金", "紫晶", "粉钻", "木箱", "铜箱", "银箱", "金箱" }
local CLICK_SOUND = "ui_click"
local SOUND_CHANNEL = 2

local ctx = nil
local item = nil
local root = nil
local list = nil
local statusText = nil
local counter = nil
local gold = 0
local extras3 = nil  -- the sort dropdown and the world marker (screens.BagExtras3)
local shown = {}      -- cell instance id -> data index (what Lua knows of each cell)
local cellsMade = 0

local function Find(typeName, path)
    return UIObjectTools.FindInChild(typeName, root, path)
end

local function SetStatus(text)
    if statusText ~= nil then statusText.text = text end
    print("[Bag] " .. text)
end

local function Icon(index)
    return ICONS[(index % #ICONS) + 1]
end

local function ItemName(index)
    return NAMES[(index % #NAMES) + 1] .. " " .. tostring(index + 1)
end

local function AddGold(amount)
    local from = gold
    gold = gold + amount
    if counter ~= nil then counter:SetDestNumber(from, gold, 1, false, true) end
end

-- Unit events of the list: a new cell, a cell bound to an item, a cell back in the pool.
local function OnCellInit(cell, index)
    cellsMade = cellsMade + 1
    local button = UIObjectTools.AddMissingComponent(cell, "GameEngine.UI.UButton")
    button.onClick:AddListener(function()
        local i = shown[cell.InstanceId]
        if i ~= nil then SetStatus("选中 " .. ItemName(i)) end
    end)
    button.onLongPress:AddListener(function()
        local i = shown[cell.InstanceId]
        if i ~= nil then SetStatus("长按查看 " .. ItemName(i) .. "：售价 " .. tostring(10 + i % 90)) end
    end)
end

local function OnCellShow(cell, index)
    shown[cell.InstanceId] = index
    local icon = UIObjectTools.FindInChild("Image", cell, "icon")
    if icon ~= nil then USpriteMgr.Instance:SetImageSprite(ITEM_ATLAS, Icon(index), icon, nil, nil, nil) end
    local name = UIObjectTools.FindInChild("Text", cell, "name")
    if name ~= nil then name.text = ItemName(index) end
    local count = UIObjectTools.FindInChild("Text", cell, "count")
    if count ~= nil then count.text = "x" .. tostring(1 + (index * 7) % 99) end
end

local function OnCellRecycle(cell, index)
    shown[cell.InstanceId] = nil
end

local function BindQuickBar()
    for i = 0, 2 do
        local slot = UIObjectTools.FindChild(root, "quick/slot" .. i)
        local goods = slot ~= nil and UIObjectTools.FindInChild("UGoodsButton", root, "quick/slot" .. i) or nil
        if goods ~= nil then
            local icon = UIObjectTools.FindInChild("Image", slot, "icon")
            if icon ~= nil then USpriteMgr.Instance:SetImageSprite(ITEM_ATLAS, ICONS[i * 3 + 1], icon, nil, nil, nil) end
            local n = ICONS[i * 3 + 1]
            goods.onClick:AddListener(function() SetStatus("快捷栏 " .. (i + 1) .. "：单击") end)
            goods.onDoubleClick:AddListener(function()
                SetStatus("快捷栏 " .. (i + 1) .. "：双击使用，金币 +100")
                AddGold(100)
            end)
        end
    end
end

-- The notes page scrolls vertically; the category strip inside it scrolls sideways and hands mostly
-- vertical drags to the page.
local CHIPS = { "全部", "宝石", "箱子", "装备", "材料", "碎片", "礼包", "其他" }

local function BindNotes()
    local page = Find("GameEngine.UI.UScrollRect", "info")
    local strip = Find("GameEngine.UI.UScrollRect", "info/content/strip")
    if page == nil or strip == nil then return end
    page.content = UIObjectTools.FindChild(root, "info/content").transform
    strip.content = UIObjectTools.FindChild(root, "info/content/strip/content").transform
    strip.parentUScroll = page
    for i = 0, #CHIPS - 1 do
        local chip = Find("GameEngine.UI.UButton", "info/content/strip/content/chip" .. i)
        if chip ~= nil then
            chip.onClick:AddListener(function() SetStatus("分类：" .. CHIPS[i + 1]) end)
        end
    end
end

local function BindButtons()
    local back = Find("GameEngine.UI.UButton", "back")
    if back ~= nil then back.onClick:AddListener(function() if ctx ~= nil then ctx.Back() end end) end
    local jump = Find("GameEngine.UI.UButton", "jump")
    if jump ~= nil then
        jump.onClick:AddListener(function()
            SetStatus("跳到第 500 件")
            list:ShowIndex(499, 6000)
        end)
    end
    local top = Find("GameEngine.UI.UButton", "top")
    if top ~= nil then
        top.onClick:AddListener(function()
            SetStatus("回到顶部")
            list:ShowIndex(0, 6000)
        end)
    end
    local hold = Find("GameEngine.UI.UButton", "hold")
    if hold ~= nil then
        hold:SetLongKeepPressTime(0.5, 0.2)
        hold.onLongKeepPress:AddListener(function() AddGold(10) end)
        hold.onLongPress:AddListener(function() SetStatus("长按中：金币持续增加") end)
        hold.onClick:AddListener(function()
            SetStatus("按住不放可以持续加金币")
            AddGold(1)
        end)
    end
end

local function OnLoaded(go)
    if go == nil then
        print("[Bag] the bag view is not a scene object")
        return
    end
    root = go
    if ctx ~= nil and ctx.uiRoot ~= nil then root.transform:SetParent(ctx.uiRoot.transform, false) end
    statusText = Find("Text", "info/content/status")
    BindNotes()
    counter = Find("GameEngine.UI.DigitalGradient", "gold/value")
    list = Find("GameEngine.UI.VelkVerticalRect", "list")
    local content = UIObjectTools.FindChild(root, "list/content")
    if list == nil or content == nil then
        print("[Bag] the bag view has no list")
        return
    end
    local fitter = UIObjectTools.AddMissingComponent(content, "SizeFitter")
    fitter.verticalFit = 2
    list.content = content.transform
    list.OnUnitInit:AddListener(OnCellInit)
    list.OnUnitShow:AddListener(OnCellShow)
    list.OnUnitRecycle:AddListener(OnCellRecycle)
    list:SetDataCount(ITEM_COUNT, 1)
    BindQuickBar()
    BindButtons()
    SoundManager.BindButtonSound(root, SOUND_CHANNEL, CLICK_SOUND)
    local ok3, m3 = pcall(require, "screens.BagExtras3"); if ok3 then extras3 = m3; m3.Attach(root, ctx) else print("[Bag] no extras: " .. tostring(m3)) end
    AddGold(1280)
    SetStatus("共 " .. ITEM_COUNT .. " 件物品，显示 " .. list:GetShowStart() .. " 到 " .. list:GetShowEnd())
    local okE1, extras1 = pcall(require, "screens.BagExtras1"); if okE1 and type(extras1) == "table" then extras1.Attach(root, ctx) end
    local okE2, extras2 = pcall(require, "screens.BagExtras2"); if okE2 and type(extras2) == "table" then extras2.Attach(root, ctx) end
    print("[Bag] bag shown")
end

function Bag.Open(c)
    ctx = c
    item = LoadUIItem(VIEW_PATH, OnLoaded, function() print("[Bag] the bag view failed to load") end, nil)
    item:StartLoad(false)
end

function Bag.Close()
    if extras3 ~= nil then extras3.Detach(); extras3 = nil end
    local okD1, extras1 = pcall(require, "screens.BagExtras1"); if okD1 and type(extras1) == "table" then extras1.Detach() end
    local okD2, extras2 = pcall(require, "screens.BagExtras2"); if okD2 and type(extras2) == "table" then extras2.Detach() end
    if list ~= nil then list:Destroy() end
    if item ~= nil then item:Dispose() end
    item = nil
    root = nil
    list = nil
    statusText = nil
    counter = nil
    shown = {}
    ctx = nil
end

function Bag.Update(dt)
    if extras3 ~= nil then extras3.Update(dt) end
end

-- For tests: how many cells the list has made, and the shown range.
function Bag.CellsMade()
    return cellsMade
end

return Bag
