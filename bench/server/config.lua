-- Configuration fetches (GetConfigs). BENCH_SINCE: the newest row the game holds; the default,
-- "2001-01-01 00:00:00", is a game that holds none, so that every row is in each reply.
dofile(os.getenv("BENCH_DIR") .. "/common.lua")
local since = os.getenv("BENCH_SINCE")
if since == nil or since == "" then since = "2001-01-01 00:00:00" end
wrk.path = "/configMgr"
wrk.body = form("GetConfigs", "bench-1", '{"updatedAt":"' .. since .. '","onlyDR":"False"}')
