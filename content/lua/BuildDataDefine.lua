-- Island build data: the grid origin the host reports when a scene opens (in pixels).

BuildDataDefine = BuildDataDefine or {}
BuildDataDefine.basePos = nil

function BuildDataDefine.SetBasePos(pos)
    BuildDataDefine.basePos = pos
    print(string.format("[Island] grid origin %g, %g px", pos.x, pos.y))
end

return BuildDataDefine
