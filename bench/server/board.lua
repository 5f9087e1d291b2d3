-- The leaderboard screen: the global top 100 (GetLeaderBoard) and a random player's own row (GetOwnLeaderBoard), alternately.
dofile(os.getenv("BENCH_DIR") .. "/common.lua")
local players = tonumber(os.getenv("BENCH_PLAYER_COUNT") or "1000000")
local n = 0
function request()
  n = n + 1
  if n % 2 == 0 then
    return wrk.format("POST", "/leaderBoardMgr", nil, form("GetLeaderBoard", "bench-1", '{"lbId":null,"lbType":10}'))
  end
  return wrk.format("POST", "/leaderBoardMgr", nil, form("GetOwnLeaderBoard", "bench-" .. math.random(1, players), '{"lbId":null,"lbType":10}'))
end
